using Ferrox.Platform.Logging;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Saves what the window shows as a PNG. Called inside the frame after everything is drawn: the pending batch is
/// flushed, the back buffer is read and encoded, and the game writes the file itself, so a failure names the system's
/// reason (no such folder, access denied, a full disk). A missing folder is made only inside the data folder.
/// </summary>
internal static class Screenshot
{
    /// <summary>True when the file was written; else false with the reason logged.</summary>
    public static bool Save(string path, string dataFolder)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder) && DesktopOptions.IsInside(folder, dataFolder))
            {
                Directory.CreateDirectory(folder);
            }

            byte[]? png = CapturePng();
            if (png is null)
            {
                Log.Error("Screenshot could not be written to " + full + ": the picture could not be encoded as PNG");
                return false;
            }

            File.WriteAllBytes(full, png);
            Log.Info("Screenshot saved to " + full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot could not be written to " + full + ": " + e.Message);
            return false;
        }
    }

    private static unsafe byte[]? CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (data is null || size <= 0) return null;
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
