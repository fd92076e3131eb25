using Ferrox.Platform;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Saves what the window shows as a PNG. Called inside the frame after everything is drawn: the pending batch is
/// flushed, then the back buffer is read (raylib's own TakeScreenshot drops the folder from the path).
/// </summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info("Screenshot saved to " + full);
            else Log.Error("Screenshot could not be written to " + full);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot could not be written to " + path + ": " + e.Message);
            return false;
        }
    }
}
