namespace Ferrox.Tests.Desktop;

/// <summary>
/// A fresh folder under the system's temporary folder for one test of the executable, deleted with the test; a file
/// the game still holds open at that moment is left behind rather than failing the test.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
