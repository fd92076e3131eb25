using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Ferrox.Desktop;

/// <summary>
/// Gives the window the game's icon (<see cref="GameIcon"/>) at the sizes desktops pick from. Called once, after the
/// game scene is first drawn, so the start never waits on it (the pictures are painted on a worker meanwhile).
/// </summary>
internal static class WindowIcon
{
    public static unsafe void Set()
    {
        PixelImage[] pictures = GameIcon.WindowPictures;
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
