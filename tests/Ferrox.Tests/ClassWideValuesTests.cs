/*
 * Checks that the game's static members read and write values held by the current engine, so that
 * two games in one process do not mix. The tests make an engine with FreshGame.NewHost, change
 * values, and look again after a second engine, a reset, or a round trip through
 * ClassWideValues.Plain and SetPlain. A new host's engine becomes the current one, so a test that
 * goes back to an earlier host calls MakeCurrent first.
 */
using Ferrox.Content;

namespace Ferrox.Tests;

/// <summary>The class-wide values belong to one game: each engine's own, fresh at its start, carried by name into a recording.</summary>
public sealed class ClassWideValuesTests
{
    [Fact]
    public void A_second_engine_has_values_of_its_own_and_leaves_the_first_ones_untouched()
    {
        using var first = FreshGame.NewHost();
        CoinsUpdateStatus listener = () => { };
        GameManager.playsCount = 7;
        GameManager.isNetActive = false;
        GameManager.bounderies = [1f, 2f, 3f, 4f];
        UIHandler.gameviews = 3;
        AiHandler.aiNames = ["only"];
        StoreManager.coinsUpdatedEvent += listener;

        using (var second = FreshGame.NewHost())
        {
            Assert.Equal(0, GameManager.playsCount);
            Assert.True(GameManager.isNetActive);
            Assert.Null(GameManager.bounderies);
            Assert.Equal(1, UIHandler.gameviews);
            Assert.Equal(NameTables.LoadAiNames(), AiHandler.aiNames);
            Assert.Equal(0, StoreManager.ListenerCount);
            GameManager.playsCount = 99;
        }

        // The static members follow the current engine, so the first one is chosen again before
        // its values are read.
        first.Engine.MakeCurrent();
        Assert.Equal(7, GameManager.playsCount);
        Assert.False(GameManager.isNetActive);
        Assert.Equal([1f, 2f, 3f, 4f], Assert.IsType<float[]>(GameManager.bounderies));
        Assert.Equal(3, UIHandler.gameviews);
        Assert.Equal(["only"], AiHandler.aiNames);
        Assert.Equal(1, StoreManager.ListenerCount);
    }

    [Fact]
    public void A_reset_gives_the_game_every_value_as_at_process_start()
    {
        using var host = FreshGame.NewHost();
        IReadOnlyList<(string Name, int Value)> start = ClassWideValues.Plain();
        // Moves every plain value off its start, so the reset has something to undo. Event
        // listeners are not plain values and are checked on their own below.
        ClassWideValues.SetPlain(start.Select(p => (p.Name, p.Value + 3)));
        StoreManager.coinsUpdatedEvent += () => { };
        RatePopHandler.RateSuccessCallBack += () => { };
        Assert.NotEqual(start, ClassWideValues.Plain());

        Game.ResetClassWide();
        Assert.Equal(start, ClassWideValues.Plain());
        Assert.Equal(0, StoreManager.ListenerCount);
        Assert.Null(RatePopHandler.RateListeners);
    }

    [Fact]
    public void Without_an_engine_there_is_no_game_to_hold_the_values()
    {
        // A thread started without this flow's execution context has no engine.
        Exception? seen = null;
        // The exception is caught inside the thread, since one that escaped would end the test
        // process; Join makes sure it is stored before it is read.
        var t = new Thread(() => seen = Record.Exception(() => GameManager.isOnline = true));
        t.UnsafeStart();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public void Plain_values_carry_numbers_and_switches_by_name_and_refuse_what_the_list_does_not_hold()
    {
        using var host = FreshGame.NewHost();
        GameManager.isOnline = true;
        UIHandler.lastcore = 37;
        IReadOnlyList<(string Name, int Value)> plain = ClassWideValues.Plain();
        Assert.DoesNotContain(plain, p => p.Name == "GameManager.instance");
        // Clears the values first, so that true and 37 can only come from SetPlain.
        Game.ResetClassWide();

        // Names the list does not hold are returned in the order given, and the known ones beside
        // them are still applied.
        IReadOnlyList<string> unknown = ClassWideValues.SetPlain([.. plain, ("GameManager.instance", 1), ("Nobody.here", 5)]);
        Assert.True(GameManager.isOnline);
        Assert.Equal(37, UIHandler.lastcore);
        Assert.Equal(["GameManager.instance", "Nobody.here"], unknown);
    }
}
