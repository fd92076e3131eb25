/*
 * Exercises the typed parts an engine stores by slot number. Counters and Switches each hold a
 * static slot number, and Engine.Part uses that number to find the instance belonging to the
 * engine it is called on. The first test keeps one Counters reference and compares later look-ups
 * with it through a scene load, a second engine and a clear; the second asks with mismatched and
 * out-of-range slots.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

/// <summary>
/// The parts of a game's state an engine keeps: one per slot and engine, made on first use, kept across scene loads,
/// dropped by <see cref="Engine.ClearParts"/>.
/// </summary>
public sealed class EnginePartsTests
{
    private sealed class Counters : IEnginePart
    {
        /// <summary>
        /// Drawn once when the type is initialised: the number is shared between engines, the part
        /// stored under it is not.
        /// </summary>
        public static readonly int Slot = Engine.NewPartSlot();
        public int Plays;
    }

    private sealed class Switches : IEnginePart
    {
        public static readonly int Slot = Engine.NewPartSlot();
        public bool Muted;
    }

    [Fact]
    public void Each_engine_keeps_its_own_parts_across_scene_loads_until_they_are_cleared()
    {
        var first = new HeadlessHost();
        SceneManager.Register(47, "PartsScene", () => new GameObject("scene object"));
        Counters counters = first.Engine.Part<Counters>(Counters.Slot);
        counters.Plays = 3;
        first.Engine.Part<Switches>(Switches.Slot).Muted = true;
        first.LoadScene(47);
        first.Step();
        Assert.Same(counters, first.Engine.Part<Counters>(Counters.Slot));
        Assert.True(first.Engine.Part<Switches>(Switches.Slot).Muted);

        var second = new HeadlessHost();
        Assert.Equal(0, second.Engine.Part<Counters>(Counters.Slot).Plays);
        Assert.False(second.Engine.Part<Switches>(Switches.Slot).Muted);
        Assert.Equal(3, first.Engine.Part<Counters>(Counters.Slot).Plays);

        first.Engine.ClearParts();
        // The old reference still has Plays at 3, so a different object with zero shows a rebuild.
        Assert.NotSame(counters, first.Engine.Part<Counters>(Counters.Slot));
        Assert.Equal(0, first.Engine.Part<Counters>(Counters.Slot).Plays);
    }

    [Fact]
    public void A_slot_holds_one_part_class_and_only_handed_out_slots_are_taken()
    {
        var host = new HeadlessHost();
        host.Engine.Part<Counters>(Counters.Slot);
        // Depends on the line before, which filled this slot with a Counters part.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Part<Switches>(Counters.Slot));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Part<Counters>(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Part<Counters>(int.MaxValue));
    }
}
