using Ferrox.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Ferrox.Desktop;

/// <summary>
/// Gives the window the game's icon (<see cref="GameIcon"/>) at the sizes desktops pick from. Called once, after the
/// first frame is drawn, so the start never waits on it (by then the tank sprites it is painted from exist).
/// </summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [256, 64, 48, 32];

    public static unsafe void Set()
    {
        var pictures = Sizes.Select(GameIcon.Paint).ToArray();
        var handles = pictures.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Length];
            for (int i = 0; i < pictures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // GLFW copies the pixels; the buffers may go once this returns.
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }

        Log.Info("Window icon set");
    }
}
