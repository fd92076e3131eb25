/*
 * Tests ElfSymbols.Find, which takes a library's bytes and a list of names and returns a value for
 * each name, or null when the bytes are not a usable 64-bit ELF file. One test reads the real
 * library next to the tests; the other builds small broken inputs in memory.
 */
using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

/// <summary>The symbol lookup the quick-click hook relies on, on the raylib the build ships and on bad input.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] HookSymbols = ["GetWindowHandle", "glfwSetMouseButtonCallback"];

    [SkippableFact]
    public void The_shipped_raylib_keeps_the_window_layer_functions_the_click_hook_needs()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(lib), "no Linux raylib beside the tests");
        Dictionary<string, ulong>? found = ElfSymbols.Find(File.ReadAllBytes(lib), HookSymbols);
        Assert.NotNull(found);
        // Both sides are sorted because a dictionary promises no order; the keys must be exactly
        // the names asked for.
        Assert.Equal(HookSymbols.Order(), found.Keys.Order());
        // Equal values would mean the lookup mixed up the two symbols.
        Assert.NotEqual(found["GetWindowHandle"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData(0)]       // empty
    [InlineData(1)]       // not ELF at all
    [InlineData(2)]       // an ELF header whose section table lies outside the file
    [InlineData(3)]       // 32-bit
    public void Anything_but_a_sound_64_bit_ELF_file_gives_nothing(int kind)
    {
        // The 64 zero bytes after the script text make it longer than an ELF header, so its
        // content and not its length must rule it out.
        byte[] bytes = kind switch
        {
            0 => [],
            1 => "#!/bin/sh\necho not a library\n"u8.ToArray().Concat(new byte[64]).ToArray(),
            _ => new byte[128],
        };
        if (kind >= 2)
        {
            bytes[0] = 0x7F;
            bytes[1] = (byte)'E';
            bytes[2] = (byte)'L';
            bytes[3] = (byte)'F';
            // This byte is the ELF class: 1 means 32-bit, 2 means 64-bit.
            bytes[4] = (byte)(kind == 3 ? 1 : 2);
            bytes[5] = 1;
            // The section table is said to start at byte 1000000 of a 128-byte file, with 30
            // entries of 64 bytes, so following it unchecked would read past the end.
            BitConverter.TryWriteBytes(bytes.AsSpan(0x28), 1_000_000UL);
            BitConverter.TryWriteBytes(bytes.AsSpan(0x3A), (ushort)64);
            BitConverter.TryWriteBytes(bytes.AsSpan(0x3C), (ushort)30);
        }

        Assert.Null(ElfSymbols.Find(bytes, HookSymbols));
    }
}
