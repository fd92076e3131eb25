/*
 * Plays whole arena matches headless and compares the hashes of their end states, to show that the
 * seed and the input alone decide how a match ends. PlayPattern drives one match inside this
 * process and returns its hash; the first test runs it with equal seeds, enlarged particle bursts
 * and a different seed. The second test starts the executable twice and reads the hash out of each
 * printed summary.
 */
using System.Text.RegularExpressions;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Replay;

public partial class DeterminismTests
{
    private const double MatchSeconds = 180;

    private static readonly Key[] DriveKeys = [Key.W, Key.A, Key.S, Key.D];

    // A 3-minute online-styled match played by a fixed key and fire pattern (no scripted player), from the main page's
    // play button; the state hash at the end. With louderEffects every particle effect bursts three times as much.
    private static ulong PlayPattern(int seed, bool louderEffects = false)
    {
        using var game = new FreshGame(seed: seed, online: true);
        HeadlessHost host = game.Host;
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        host.Step();
        UIHandler ui = UIHandler.Instance!;
        ui.PlayGame(true);
        Assert.True(ui.MatchRequested);
        uint pattern = 0x2545F491;
        long ticks = (long)(MatchSeconds / host.Engine.TickLength);
        for (long t = 0; t < ticks; t++)
        {
            // Every 40 ticks the bits of one draw choose the input: 24 and up the first key, bit 8
            // whether a second is pressed, 16 and up that key, 8 to 15 the angle. The two keys may
            // coincide. The uint wraps on overflow, which keeps the sequence repeatable.
            if (t % 40 == 0)
            {
                // A small generator of its own, so the pattern does not depend on the game's stream.
                pattern = pattern * 1664525 + 1013904223;
                foreach (Key k in DriveKeys) host.Input.Release(k);
                host.Input.Press(DriveKeys[(pattern >> 24) % 4]);
                if ((pattern & 0x100) != 0) host.Input.Press(DriveKeys[(pattern >> 16) % 4]);
                // The keys drive through the tick's drive direction, as the window reads them.
                float angle = (pattern >> 8 & 0xFF) / 255f * MathF.Tau;
                host.Input.Drive = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            // Fire runs in a 21-tick cycle: pressed at ticks 0 and 7, released at 14, pressed
            // again at 21.
            if (t % 7 == 0)
            {
                if ((t / 7) % 3 != 2) host.Input.Press(Key.Space);
                else host.Input.Release(Key.Space);
            }

            // Repeated through the match so that effects created since the last pass are enlarged
            // too.
            if (louderEffects && t % 30 == 0) LoudenEffects(host.Engine.Scene);
            host.Step();
        }

        return StateHash.Of(host.Engine.Scene);
    }

    private static void LoudenEffects(Scene scene)
    {
        foreach (GameObject root in scene.Roots)
        {
            foreach (ParticleEffect e in root.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                // The limit makes repeated passes harmless: a count of 20 becomes 1060 and is left
                // alone from then on.
                if (e.burstCount < 1000) e.burstCount = e.burstCount * 3 + 1000;
            }
        }
    }

    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void One_seed_and_one_input_pattern_end_a_match_in_one_state_and_another_seed_does_not()
    {
        ulong first = PlayPattern(seed: 31);
        ulong again = PlayPattern(seed: 31);
        ulong louder = PlayPattern(seed: 31, louderEffects: true);
        ulong other = PlayPattern(seed: 32);

        Assert.Equal(StateHash.Format(first), StateHash.Format(again));
        // Holds only while the number of particles neither shifts the game's random draws nor
        // enters the hash.
        Assert.Equal(StateHash.Format(first), StateHash.Format(louder));
        // Guards against a hash that would come out equal for any match.
        Assert.NotEqual(StateHash.Format(first), StateHash.Format(other));
    }

    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void Two_headless_processes_with_one_seed_print_one_hash()
    {
        string dir = Directory.CreateTempSubdirectory("ferrox-two-runs-").FullName;
        try
        {
            string[] hashes = new string[2];
            // Each run gets its own data folder, so nothing the first saves can reach the second.
            for (int i = 0; i < 2; i++)
            {
                (int exit, string output, string errors) = DesktopProcess.Run("--headless", "--seed", "4242", "--quit-after", "180",
                    "--data-dir", Path.Combine(dir, "run" + i));
                Assert.True(exit == 0, "exit " + exit + ":\n" + output + errors);
                System.Text.RegularExpressions.Match m = SummaryHash().Match(output);
                Assert.True(m.Success, "no summary with a hash:\n" + output);
                hashes[i] = m.Groups[1].Value;
            }

            Assert.Equal(hashes[0], hashes[1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Group 1 is the hash alone, so differing text elsewhere in the summary cannot fail the
    /// comparison.
    /// </summary>
    [GeneratedRegex(@"^matches=\d+ .* reloads=\d+ hash=(0x[0-9a-f]{16})$", RegexOptions.Multiline)]
    private static partial Regex SummaryHash();
}
