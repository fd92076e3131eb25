/*
 * Checks the refusal of undecodable data folder names at two levels. The theory parses a command
 * line in process and hands DataDirProblem a made-up environment lookup, so it covers which source
 * is blamed. The second test starts the real executable through sh, because only a shell can put
 * raw bytes into the argument, and checks the exit code, the single line on stderr and that
 * nothing was created.
 */
using System.Diagnostics;
using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// A data folder name that is not valid UTF-8 (the runtime reads its bad bytes as U+FFFD) is refused with exit code 2
/// and one line, from the option or the environment; any other name is taken as it is.
/// </summary>
public sealed class DataDirNameTests
{
    /// <summary>
    /// The third row pairs a good option with a bad variable and expects no problem, since the
    /// option wins and the variable is then not judged. The fourth shows that valid text outside
    /// ASCII passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/fer\uFFFDrox" }, null, "--data-dir")]
    [InlineData(new string[0], "/tmp/fer\uFFFD\uFFFD", "FERROX_DATA_DIR")]
    [InlineData(new[] { "--data-dir", "/tmp/ferrox" }, "/tmp/fer\uFFFD", null)]
    [InlineData(new[] { "--data-dir", "/tmp/戦車長 données" }, null, null)]
    [InlineData(new string[0], "/tmp/ferrox", null)]
    [InlineData(new string[0], null, null)]
    public void A_name_with_undecodable_bytes_is_refused_wherever_it_comes_from(string[] args, string? variable, string? refusedBy)
    {
        // Parsing accepts even the bad names; the refusal comes only from the separate
        // DataDirProblem step.
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions options, out string error), error);

        string? problem = options.DataDirProblem(name => name == "FERROX_DATA_DIR" ? variable : null);

        if (refusedBy is null) Assert.Null(problem);
        else Assert.StartsWith(refusedBy + ": the folder name is not valid UTF-8", problem);
    }

    [SkippableFact]
    public void The_executable_refuses_a_folder_name_of_raw_bytes_and_makes_no_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "raw bytes in the command line are a Unix thing");
        string parent = Path.Combine(Path.GetTempPath(), "ferrox-utf8-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(parent);
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            // The path of the game's dll is read from this test assembly's own metadata; Single
            // throws when the key is absent or there twice.
            string dll = typeof(DataDirNameTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
                .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "FerroxDesktopPath").Value!;
            // The shell builds the name from the bytes FF FE, which no UTF-8 text holds.
            var psi = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            // $0, $1 and $2 are dotnet, the dll and the parent folder, passed as arguments so that
            // their spaces need no quoting. With exec the game replaces the shell, so the exit
            // code and the process waited for are the game's.
            psi.ArgumentList.Add("exec \"$0\" \"$1\" --headless --quit-after 1 --data-dir \"$2/$(printf 'fer\\377\\376rox')\"");
            psi.ArgumentList.Add(dotnet);
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(parent);
            using Process p = Process.Start(psi)!;
            // Both streams are drained while the game runs; a full pipe would otherwise block it
            // and the wait would time out.
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");

            Assert.Equal(2, p.ExitCode);
            string said = stderr.Result.TrimEnd('\n');
            Assert.DoesNotContain('\n', said);
            Assert.Contains("--data-dir: the folder name is not valid UTF-8", said);
            Assert.Empty(Directory.GetFileSystemEntries(parent));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
