using Ferrox.Frontend;
using Ferrox.Match;

namespace Ferrox.Tests;

public sealed class ClassWideValuesTests
{
    [Fact]
    public void Values_set_aside_come_back_exactly_references_and_listeners_included()
    {
        FreshGame.Begin();
        try
        {
            CoinsUpdateStatus listener = () => { };
            GameManager.playsCount = 7;
            GameManager.isNetActive = false;
            GameManager.bounderies = [1f, 2f, 3f, 4f];
            UIHandler.gameviews = 3;
            StoreManager.coinsUpdatedEvent += listener;
            ClassWideValues saved = ClassWideValues.Capture();

            Game.ResetClassWide();
            Assert.Equal(0, GameManager.playsCount);
            Assert.True(GameManager.isNetActive);
            Assert.Null(GameManager.bounderies);
            Assert.Equal(0, StoreManager.ListenerCount);

            saved.Restore();
            Assert.Equal(7, GameManager.playsCount);
            Assert.False(GameManager.isNetActive);
            Assert.Equal([1f, 2f, 3f, 4f], Assert.IsType<float[]>(GameManager.bounderies));
            Assert.Equal(3, UIHandler.gameviews);
            Assert.Equal(1, StoreManager.ListenerCount);
        }
        finally
        {
            Game.ResetClassWide();
        }
    }

    [Fact]
    public void Plain_values_carry_numbers_and_switches_by_name_and_refuse_what_the_list_does_not_hold()
    {
        FreshGame.Begin();
        try
        {
            GameManager.isOnline = true;
            UIHandler.lastcore = 37;
            IReadOnlyList<(string Name, int Value)> plain = ClassWideValues.Plain();
            Assert.DoesNotContain(plain, p => p.Name == "GameManager.instance");
            Game.ResetClassWide();

            IReadOnlyList<string> unknown = ClassWideValues.SetPlain([.. plain, ("GameManager.instance", 1), ("Nobody.here", 5)]);
            Assert.True(GameManager.isOnline);
            Assert.Equal(37, UIHandler.lastcore);
            Assert.Equal(["GameManager.instance", "Nobody.here"], unknown);
        }
        finally
        {
            Game.ResetClassWide();
        }
    }
}
