using System.Diagnostics;
using System.Net.Sockets;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// A display whose socket takes the connection and never answers it: the game gives it a few seconds, then exits
/// with code 1 and says so, where XOpenDisplay alone would wait forever. The display is a listener of this test's own
/// on a free X socket path; the game is the real executable.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class SilentDisplayTests
{
    [SkippableFact]
    public void A_display_that_never_answers_ends_the_start_with_exit_1_and_the_reason()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are probed on Linux");
        Directory.CreateDirectory("/tmp/.X11-unix");
        int n = 700 + Random.Shared.Next(200);
        while (File.Exists("/tmp/.X11-unix/X" + n)) n++;
        string path = "/tmp/.X11-unix/X" + n;
        string data = Path.Combine(Path.GetTempPath(), "ferrox-silent-" + Guid.NewGuid().ToString("N"));
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        var held = new List<Socket>();
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(8);
            // Accept every connection and keep it open, saying nothing.
            _ = Task.Run(() =>
            {
                try
                {
                    while (true)
                    {
                        Socket s = listener.Accept();
                        lock (held) held.Add(s);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            });

            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            string dll = typeof(SilentDisplayTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
                .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "FerroxDesktopPath").Value!;
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in (string[])[dll, "--data-dir", data, "--quit-after", "1"]) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = ":" + n;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            var clock = Stopwatch.StartNew();
            using Process p = Process.Start(psi)!;
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            bool ended = p.WaitForExit(TimeSpan.FromSeconds(90));
            if (!ended) p.Kill(entireProcessTree: true);

            Assert.True(ended, "the game waited on the silent display");
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("The window cannot be opened: the display does not answer", stderr.Result);
            lock (held) Assert.NotEmpty(held);
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(4), "gave up before the display had its time: " + clock.Elapsed);
        }
        finally
        {
            listener.Dispose();
            lock (held) held.ForEach(s => s.Dispose());
            File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
