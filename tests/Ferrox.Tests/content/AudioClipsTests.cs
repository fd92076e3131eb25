using Ferrox.Content;
using Ferrox.Platform.Audio;

namespace Ferrox.Tests.Content;

/// <summary>
/// Every clip the game makes, slot by slot: it exists at 44.1 kHz, its length is in its slot's range, it never
/// reaches −1 dBFS, it carries no offset, loops join without a step and one-shots start and end at silence, and the
/// same seed makes the same samples.
/// </summary>
public sealed class AudioClipsTests
{
    // −1 dBFS in 16-bit steps.
    private static readonly int PeakLimit = (int)(short.MaxValue * Math.Pow(10.0, -1.0 / 20.0));

    public static TheoryData<string> SlotNames() => new(GameSounds.Slots.Select(s => s.Name));

    private static SoundSlot Slot(string name) => GameSounds.Slots.Single(s => s.Name == name);

    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_clip_exists_at_the_game_s_rate_with_a_length_in_its_range(string name)
    {
        SoundSlot slot = Slot(name);
        AudioClip clip = GameSounds.Shared.Clip(slot);
        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.length, slot.MinSeconds, slot.MaxSeconds);
    }

    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_clip_stays_below_minus_1_dBFS_and_is_not_silent(string name)
    {
        short[] s = GameSounds.Shared.Clip(Slot(name)).Samples;
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, PeakLimit / 10, PeakLimit);
    }

    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_clip_carries_no_offset(string name)
    {
        short[] s = GameSounds.Shared.Clip(Slot(name)).Samples;
        double mean = s.Average(v => (double)v);
        // Within a thousandth of full scale (−60 dB).
        Assert.InRange(mean, -32.8, 32.8);
    }

    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_loop_joins_without_a_step_and_a_one_shot_starts_and_ends_at_silence(string name)
    {
        SoundSlot slot = Slot(name);
        short[] s = GameSounds.Shared.Clip(slot).Samples;
        if (slot.Looped)
        {
            // The step from the last sample back to the first is no larger than the clip's ordinary steps.
            int[] steps = Enumerable.Range(0, s.Length - 1).Select(i => Math.Abs(s[i + 1] - s[i])).Order().ToArray();
            int usual = steps[(int)(steps.Length * 0.99)];
            Assert.InRange(Math.Abs(s[0] - s[^1]), 0, usual);
        }
        else
        {
            Assert.InRange((int)s[0], -64, 64);
            Assert.InRange((int)s[^1], -64, 64);
        }
    }

    [Fact]
    public void The_slot_table_is_the_sound_manager_s_and_the_loops_are_the_menu_music_and_the_engine()
    {
        string[] slots = GameSounds.Slots.Select(s => s.Source + " " + s.Index).ToArray();
        Assert.Equal(
            ["Source1 0", "Source2 1", "Source2 7", "Source2 8", "Source2 9", "Source3 0", "Source3 1", "Source4 0", "Music 0", "Music 1", "PlayerMotion 0"],
            slots);
        Assert.Equal(["music-00-menu", "motion-engine"], GameSounds.Slots.Where(s => s.Looped).Select(s => s.Name));
        Assert.Equal(GameSounds.Slots.Count, GameSounds.Slots.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void The_same_seed_makes_the_same_samples_and_another_seed_other_noise()
    {
        SoundSet again = GameSounds.Make(GameSounds.Seed);
        SoundSet other = GameSounds.Make(GameSounds.Seed + 1);
        foreach (SoundSlot slot in GameSounds.Slots)
        {
            Assert.True(GameSounds.Shared.Clip(slot).Samples.AsSpan().SequenceEqual(again.Clip(slot).Samples), slot.Name);
        }

        // The shot, the ram, the death and the engine draw noise: their samples follow the seed.
        Assert.False(GameSounds.Shared.Clip(Slot("source3-00-shot")).Samples.AsSpan().SequenceEqual(other.Clip(Slot("source3-00-shot")).Samples));
        Assert.False(GameSounds.Shared.Clip(Slot("motion-engine")).Samples.AsSpan().SequenceEqual(other.Clip(Slot("motion-engine")).Samples));
    }

    [Fact]
    public void The_shared_set_is_made_once_and_lists_hold_a_clip_at_every_named_index_and_nothing_between()
    {
        Assert.Same(GameSounds.Shared, GameSounds.Shared);
        AudioClip?[] source2 = GameSounds.Shared.ListFor(SoundSlotSource.Source2);
        Assert.Equal(10, source2.Length);
        Assert.Equal([1, 7, 8, 9], Enumerable.Range(0, 10).Where(i => source2[i] is not null));
        Assert.NotSame(source2, GameSounds.Shared.ListFor(SoundSlotSource.Source2));
        Assert.Same(source2[7], GameSounds.Shared.ListFor(SoundSlotSource.Source2)[7]);
        Assert.Equal(2, GameSounds.Shared.ListFor(SoundSlotSource.Music).Length);
    }

    [Fact]
    public void The_shot_ends_before_the_next_of_five_volleys_a_second()
    {
        Assert.True(GameSounds.Shared.Clip(Slot("source3-00-shot")).length < 0.2f);
    }

    // The menu music is summed a stretch at a time; one stretch as long as the loop is the whole ring at once. Odd
    // sizes put stretch edges inside the echo delays (3 and 6 sixteenths) and across the ring's end.
    [Theory]
    [InlineData(1000)]
    [InlineData(MenuMusic.Sixteenth * 3 + 1)]
    [InlineData(65_537)]
    public void The_menu_music_summed_in_stretches_is_the_loop_summed_whole(int stretch)
    {
        short[] whole = MenuMusic.MakeClip(7, "whole", -3.0, MenuMusic.Length).Samples;
        short[] parts = MenuMusic.MakeClip(7, "parts", -3.0, stretch).Samples;

        Assert.Equal(MenuMusic.Length, whole.Length);
        Assert.Equal(whole, parts);
    }
}
