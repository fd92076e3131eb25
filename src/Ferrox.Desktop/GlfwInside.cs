using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Finds functions of the GLFW that the raylib library links in but does not export: their offsets from an exported
/// raylib function come from the library file's symbol table, and the library's place in memory from the process's
/// memory map. Used by the hooks that sit in front of raylib's own input callbacks. Linux only.
/// </summary>
internal static class GlfwInside
{
    /// <summary>The address of the GLFW function <paramref name="name"/> inside the loaded raylib, or 0 when it cannot be found.</summary>
    public static nint Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint exported = NativeLibrary.GetExport(library, "GetWindowHandle");
        string? path = LoadedPath(exported);
        Dictionary<string, ulong>? symbols = path is null ? null : ElfSymbols.Find(File.ReadAllBytes(path), ["GetWindowHandle", name]);
        if (symbols is null || !symbols.TryGetValue("GetWindowHandle", out ulong handleAt) || !symbols.TryGetValue(name, out ulong at)) return 0;
        return exported - (nint)handleAt + (nint)at;
    }

    /// <summary>The file the library holding an address was loaded from, from the process's memory map.</summary>
    private static string? LoadedPath(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            int slash = line.IndexOf('/');
            if (dash <= 0 || space <= dash || slash < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out ulong start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out ulong end)) continue;
            if (at >= start && at < end) return line[slash..];
        }

        return null;
    }
}
