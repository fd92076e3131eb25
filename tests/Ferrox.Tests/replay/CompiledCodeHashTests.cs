using System.Text.RegularExpressions;

namespace Ferrox.Tests.Replay;

/// <summary>
/// A seeded match must end in one state however the game's code was compiled, or a recording made in one build is
/// refused by another. The packaged Linux game is Native AOT code for processors without AVX2 and FMA, and the base
/// library's blends (<c>Vector3.Lerp</c>, <c>Quaternion.Lerp</c>) came out one bit apart from the JIT's fused
/// multiply-adds. Each case runs the built game headless under the JIT with one setting that changes the machine code
/// and compares its summary line (kills, deaths, the state hash) with the one the default JIT gives.
/// LinuxPackageTests compares the package itself.
/// </summary>
public sealed partial class CompiledCodeHashTests(CompiledCodeHashTests.DefaultRun defaultRun) : IClassFixture<CompiledCodeHashTests.DefaultRun>
{
    private const int Seed = 21;
    private const string Seconds = "180";

    [Theory]
    // Machine code for a processor without AVX2, FMA and BMI, as the Native AOT package is compiled.
    [InlineData("DOTNET_EnableAVX2", "0")]
    // No vector instructions beyond the x64 baseline: the base library's scalar paths.
    [InlineData("DOTNET_EnableHWIntrinsic", "0")]
    // Every method fully optimised from its first call: no tier-0 code, no profile-guided recompilation.
    [InlineData("DOTNET_TieredCompilation", "0")]
    public void A_seeded_headless_match_ends_in_the_default_builds_state_under_another_code_setting(string name, string value)
    {
        string other = Summary(new Dictionary<string, string> { [name] = value });
        string usual = defaultRun.Summary.Value;
        Assert.True(usual == other, "the default JIT:\n  " + usual + "\nwith " + name + "=" + value + ":\n  " + other);
    }

    // The trace that finds where two builds part must report the hash the run really has: after the last tick it
    // traces, the summary's own.
    [Fact]
    public void The_hash_trace_counts_the_ticks_and_ends_on_the_summarys_hash()
    {
        string dir = Directory.CreateTempSubdirectory("ferrox-hash-trace-").FullName;
        try
        {
            (int exit, string output, string errors) = DesktopProcess.RunWith(new Dictionary<string, string> { ["FERROX_HASH_TRACE"] = "60", ["FERROX_HASH_DUMP"] = "600" },
                "--headless", "--seed", "7", "--quit-after", "20", "--data-dir", dir);
            Assert.True(exit == 0, "exit " + exit + ":\n" + output + errors);
            MatchCollection traced = TraceLine().Matches(errors);
            Assert.Equal(Enumerable.Range(1, 20).Select(s => (s * 60).ToString(System.Globalization.CultureInfo.InvariantCulture)), traced.Select(m => m.Groups[1].Value));
            Assert.Contains("tank PlayerTank pos ", errors);
            System.Text.RegularExpressions.Match summary = SummaryLine().Match(output);
            Assert.True(summary.Success, "no summary with a hash:\n" + output);
            Assert.EndsWith("hash=" + traced[^1].Groups[2].Value, summary.Value.TrimEnd());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"^tick=(\d+) hash=(0x[0-9a-f]{16}) draws=\d+$", RegexOptions.Multiline)]
    private static partial Regex TraceLine();

    /// <summary>The summary line of one seeded headless run of the built game with <paramref name="environment"/> added.</summary>
    internal static string Summary(IReadOnlyDictionary<string, string> environment)
    {
        string dir = Directory.CreateTempSubdirectory("ferrox-code-hash-").FullName;
        try
        {
            (int exit, string output, string errors) = DesktopProcess.RunWith(environment, "--headless", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--quit-after", Seconds, "--data-dir", dir);
            Assert.True(exit == 0, "exit " + exit + ":\n" + output + errors);
            System.Text.RegularExpressions.Match m = SummaryLine().Match(output);
            Assert.True(m.Success, "no summary with a hash:\n" + output);
            return m.Value.TrimEnd();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"^matches=\d+ .* hash=0x[0-9a-f]{16}\s*$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();

    /// <summary>The default JIT's summary line, run once for all the cases.</summary>
    public sealed class DefaultRun
    {
        public Lazy<string> Summary { get; } = new(() => CompiledCodeHashTests.Summary(new Dictionary<string, string>()));
    }
}
