using System.Reflection;
using System.Runtime.CompilerServices;
using Ferrox.Platform;

namespace Ferrox.Tests;

public sealed class ClassWideValuesTests
{
    // Every static field of the game that can change after start-up: not constant, not read-only, not made by the
    // compiler for a lazily made table. Each must be in the one list, or a test, the benchmark or a replay would see
    // what an earlier engine left in it.
    private static IEnumerable<string> MutableStatics() =>
        typeof(Game).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => t.Name + "." + f.Name));

    [Fact]
    public void Every_class_wide_value_of_the_game_is_in_the_one_list()
    {
        string[] missing = MutableStatics().Except(ClassWideValues.Names).Order(StringComparer.Ordinal).ToArray();
        Assert.True(missing.Length == 0, "class-wide values outside the list: " + string.Join(", ", missing));
    }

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
            Assert.Equal([1f, 2f, 3f, 4f], GameManager.bounderies);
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
