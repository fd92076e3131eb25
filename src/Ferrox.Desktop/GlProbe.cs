using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ferrox.Desktop;

/// <summary>
/// Checks, on an open X display, that the window's OpenGL can be had before raylib asks for it: raylib's window
/// layer (GLFW) crashes the process when the display has no GLX extension (Xvfb started without it, or on an 8-bit
/// screen), offers no double-buffered RGBA frame buffer configuration, or when no driver gives an OpenGL 3.3 core
/// context (raylib draws with 3.3). The probe makes the same requests and gives up cleanly: a few X round trips, no
/// window. X protocol errors during the probe are ignored (Xlib's default handler would end the process).
/// </summary>
internal static unsafe partial class GlProbe
{
    private const string LibGl = "libGL.so.1";
    private const string LibX11 = "libX11.so.6";

    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxXRenderable = 0x8012;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    /// <summary>Null when an OpenGL 3.3 core context can be made on the display, else the reason it cannot.</summary>
    public static string? Problem(nint display)
    {
        try
        {
            return Probe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "no OpenGL library (" + LibGl + ") is installed";
        }
    }

    private static string? Probe(nint display)
    {
        int errorBase, eventBase;
        if (GlXQueryExtension(display, &errorBase, &eventBase) == 0)
        {
            return "the X display has no OpenGL (GLX) extension (an 8-bit screen, or a server started without GLX)";
        }

        int major, minor;
        if (GlXQueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            return "the X display offers GLX " + major + "." + minor + ", and 1.3 is needed";
        }

        delegate* unmanaged[Cdecl]<nint, nint, int> previous = XSetErrorHandler(&IgnoreXError);
        try
        {
            return ProbeContext(display);
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private static string? ProbeContext(nint display)
    {
        int* wanted = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
            GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0,
        };
        int count = 0;
        nint* configs = GlXChooseFBConfig(display, XDefaultScreen(display), wanted, &count);
        if (configs is null || count <= 0)
        {
            if (configs is not null) XFree(configs);
            return "the X display offers no double-buffered RGBA OpenGL frame buffer (is the screen's colour depth 8 bits?)";
        }

        nint config = configs[0];
        XFree(configs);

        nint create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
        {
            create = GlXGetProcAddressArb(name);
        }

        if (create == 0) return "the OpenGL driver cannot make an OpenGL 3.3 context (GLX_ARB_create_context is missing)";

        int* attributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };
        var createContext = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create;
        nint context = createContext(display, config, 0, 1, attributes);
        XSync(display, 0);
        if (context == 0) return "no OpenGL driver gives an OpenGL 3.3 core context on this display";
        GlXDestroyContext(display, context);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreXError(nint display, nint errorEvent) => 0;

    [LibraryImport(LibGl, EntryPoint = "glXQueryExtension")]
    private static partial int GlXQueryExtension(nint display, int* errorBase, int* eventBase);

    [LibraryImport(LibGl, EntryPoint = "glXQueryVersion")]
    private static partial int GlXQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(LibGl, EntryPoint = "glXChooseFBConfig")]
    private static partial nint* GlXChooseFBConfig(nint display, int screen, int* attributes, int* count);

    [LibraryImport(LibGl, EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GlXGetProcAddressArb(byte* name);

    [LibraryImport(LibGl, EntryPoint = "glXDestroyContext")]
    private static partial void GlXDestroyContext(nint display, nint context);

    [LibraryImport(LibX11, EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(LibX11, EntryPoint = "XFree")]
    private static partial int XFree(void* data);

    [LibraryImport(LibX11, EntryPoint = "XSync")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(LibX11, EntryPoint = "XSetErrorHandler")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
