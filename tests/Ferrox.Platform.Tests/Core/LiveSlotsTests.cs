/*
 * Walks a LiveSlots set the way a frame loop would: Next returns the lowest set slot from a start
 * up to, but not including, an end, or -1 when there is none. Each round restarts one past the
 * last find.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

/// <summary>The bits that let the frame steps pass over inactive objects: found across word edges, bounded by the walk's end.</summary>
public sealed class LiveSlotsTests
{
    [Theory]
    [InlineData(new[] { 0, 63, 64, 127, 128, 1000 }, 0, 2000, new[] { 0, 63, 64, 127, 128, 1000 })]
    [InlineData(new[] { 5, 70 }, 6, 2000, new[] { 70 })]
    [InlineData(new[] { 63, 64 }, 0, 64, new[] { 63 })]
    [InlineData(new[] { 10, 200 }, 11, 200, new int[0])]
    [InlineData(new int[0], 0, 5000, new int[0])]
    public void Next_walks_the_set_slots_in_order_from_a_start_to_an_end(int[] set, int from, int end, int[] expected)
    {
        var slots = new LiveSlots();
        foreach (int s in set) slots.Set(s, true);
        var found = new List<int>();
        // For slots 63 and 64 with end 64, Next(0, 64) gives 63 and Next(64, 64) gives -1, so 64
        // is left out.
        for (int i = slots.Next(from, end); i >= 0; i = slots.Next(i + 1, end)) found.Add(i);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_slot_set_ahead_of_the_walk_is_found_and_one_cleared_ahead_is_not()
    {
        var slots = new LiveSlots();
        slots.Set(3, true);
        slots.Set(90, true);
        var found = new List<int>();
        for (int i = slots.Next(0, 300); i >= 0; i = slots.Next(i + 1, 300))
        {
            found.Add(i);
            // Changes the set while the walk stands at 3; the next search starts at 4 and must
            // read the bits as they are now.
            if (i != 3) continue;
            slots.Set(90, false);
            slots.Set(250, true);
        }

        Assert.Equal([3, 250], found);
        slots.Clear();
        Assert.Equal(-1, slots.Next(0, 300));
    }
}
