using System.Runtime.InteropServices;

namespace Ferrox;

/// <summary>
/// Two settings of glibc's allocator for the window's native parts (the GL driver's textures and buffers, raylib's
/// images, the font loader, SQLite), which allocate with malloc. glibc keeps what they free, holes in the middle of its
/// heaps included, for its own next allocations, and gives each thread that allocates a heap of its own (up to eight a
/// core: the GL driver's rendering threads and the painting workers each hold one, with its own free space); so the
/// resident set keeps the start's high points. Measured with scripts/measure-memory at 1920x1080: 2 heaps in all took
/// the settled resident set down by about 2.4 MiB, giving the free pages back after each of <see cref="HeapTrim"/>'s
/// collections by about 3 MiB more, with the same frame times. Does nothing where there is no glibc (macOS, Windows,
/// musl).
/// </summary>
public static class NativeHeap
{
    // mallopt's parameter for the most heaps glibc makes.
    private const int ArenaMax = -8;

    /// <summary>Heaps at most, set once before the window opens (threads started before keep theirs).</summary>
    public const int Arenas = 2;

    /// <summary>Caps the heaps glibc makes at <see cref="Arenas"/>; false where that cannot be set.</summary>
    public static bool LimitArenas() => Call(() => Mallopt(ArenaMax, Arenas) == 1);

    /// <summary>Gives the free pages of every heap back to the system; true when glibc gave some back.</summary>
    public static bool Trim() => Call(() => MallocTrim(0) != 0);

    private static bool Call(Func<bool> call)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Plain values both ways, so no marshalling code is made for them (in a native build too).
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
