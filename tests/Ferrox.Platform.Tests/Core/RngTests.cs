/*
 * Tests random draws at two levels: a RandomStream on its own, and the static Rng, which draws
 * from the stream of the current engine. Equal seeds must give equal sequences, so the engine
 * tests compare two engines seeded alike and treat a difference as a sign that something else took
 * a draw.
 */
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Platform.Core;

public sealed class RngTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    public void Whole_number_draws_include_the_lower_bound_and_exclude_the_upper(int min, int max)
    {
        var stream = new RandomStream(7);
        var seen = new HashSet<int>();
        // Enough draws to meet all of at most 100 values, and the fixed seed makes each run alike.
        // For -3 to 3 the expected set is -3 to 2.
        for (int i = 0; i < 20000; i++) seen.Add(stream.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Real_draws_stay_within_both_ends_and_a_seed_replays_the_sequence()
    {
        var stream = new RandomStream(99);
        float[] first = Enumerable.Range(0, 1000).Select(_ => stream.Range(-2f, 2f)).ToArray();
        stream.Seed(99);
        float[] again = Enumerable.Range(0, 1000).Select(_ => stream.Range(-2f, 2f)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, -2f, 2f));
        Assert.Equal(5f, stream.Range(5f, 5f));
    }

    [Fact]
    public void Each_engine_has_its_own_game_stream_and_the_front_door_follows_the_current_one()
    {
        // Building an engine also makes it the current one, which is why the next draw needs no
        // MakeCurrent.
        var a = new Engine(seed: 5);
        int fromA = Rng.Range(0, int.MaxValue);
        var b = new Engine(seed: 5);
        Assert.Equal(fromA, Rng.Range(0, int.MaxValue));
        a.MakeCurrent();
        // The second draw of a, taken after b has drawn once; if the two shared a stream, it would
        // not match b's second draw.
        int secondOfA = Rng.Range(0, int.MaxValue);
        b.MakeCurrent();
        Assert.Equal(secondOfA, Rng.Range(0, int.MaxValue));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void Particles_draw_from_the_visual_stream_so_an_effect_of_any_size_leaves_the_game_sequence_alone(int burst)
    {
        int[] expected = GameDraws(new Engine(seed: 77), _ => { });
        int[] withEffect = GameDraws(new Engine(seed: 77), _ =>
        {
            var obj = new GameObject("Sparks");
            ParticleEffect sparks = obj.AddComponent<ParticleEffect>();
            sparks.burstCount = burst;
            sparks.rate = 30f;
            sparks.duration = 1f;
            sparks.Play();
        });
        Assert.Equal(expected, withEffect);
    }

    /// <summary>
    /// Draws before it calls between, so an effect started in one round can only disturb the draws
    /// of later rounds. It relies on the engine passed in still being current.
    /// </summary>
    private static int[] GameDraws(Engine engine, Action<Engine> between)
    {
        var draws = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            draws.Add(Rng.Range(0, 1000));
            between(engine);
            engine.Tick();
        }

        return draws.ToArray();
    }
}
