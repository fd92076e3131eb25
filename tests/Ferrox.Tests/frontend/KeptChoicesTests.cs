/*
 * Checks the round trip of the kept choices between the preference store and the static fields
 * that the shop, the main page and the match read. Choices get into the store either by playing
 * through ShopWorld or by writing the KeptChoices keys directly; they come back through
 * KeptChoices.Restore or through a whole launch. Because the fields are static, each test starts
 * from a fresh game, and the store has to be in place before the scenes load.
 */
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Net;
using Ferrox.Tests.Match;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The tank type and skin chosen last, and the last score, are kept in the store: a relaunch on the same store starts
/// with them, and a stored choice that is no longer owned or out of range falls back to tank 0, skin 0.
/// </summary>
public sealed class KeptChoicesTests : IDisposable
{
    /// <summary>
    /// Launch sets this process-wide override; left in place, it would tell later tests that there
    /// is no network.
    /// </summary>
    public void Dispose() => Network.ReachabilityOverride = null;

    [Fact]
    public void The_tank_skin_and_last_score_of_one_run_come_back_in_the_next_run_on_the_same_file()
    {
        using var folder = new TempFolder();
        string db = folder.File("prefs.db");
        // The shop and then the store are disposed at the end of this block, before the same file
        // is opened again, so the second run depends on what reached the file.
        using (var store = new SqlitePreferenceStore(db))
        {
            using var shop = new ShopWorld();
            FreshGame.UseStore(store);
            ShopWorld.Own([0, 3], UpgradeHandler.FlatSkinIndex(3, 2));
            shop.Open();
            shop.PageTo(3);
            shop.PressSkin(2);
            Assert.Equal((3, 2), (UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType));
            shop.World.Ui.PlayGame(false);
            Assert.True(shop.World.WaitForMatch());
            shop.World.LoseMatch(37);
        }

        using var again = new SqlitePreferenceStore(db);
        using var game = new FreshGame();
        // The fresh game has put the static fields back to 0, so the 3, 2 and 37 found after the
        // launch must come from the file and not from the first run's memory.
        Assert.Equal((0, 0, 0), (UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType, UIHandler.lastcore));
        Launch(game, again);

        Assert.Equal((3, 2, 3), (UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType, UpgradeHandler.upgradeIndex));
        Assert.Equal(37, UIHandler.lastcore);
        Assert.Equal("Your last Score : 37", UIHandler.Instance!.pagesInfo[0].fields[1].text);
        UIHandler.Instance.PlayGame(false);
        Assert.True(game.Host.RunUntil(() => UIHandler.Instance!.maingameObject!.activeSelf, 10.0));
        // The match sets up its tank just after it begins; this wait lets that pass, so the checks
        // below see the restored choice on the tank itself.
        game.Host.RunFor(0.1);
        Assert.Contains("Setplayerskin3 type 2", game.Host.Log!.InfoLines);
        Assert.Equal(3, Live.Player.upgradeIndex);
    }

    /// <summary>
    /// Null leaves the key unwritten. A tank that fails takes its skin down with it (3, 2 becomes
    /// 0, 0), while a skin that fails keeps the tank (3, 4 becomes 3, 0). Skin 0 needs no ownership
    /// of its own. The row with skin 6 owns tank 4's skin 0, so a skin number running on from tank
    /// 3 into tank 4's skins would show up as 3, 6.
    /// </summary>
    public static TheoryData<string, int?, int?, int[], int[], int, int> Stored => new()
    {
        { "nothing stored: a first launch's", null, null, [], [], 0, 0 },
        { "an owned tank and skin", 3, 2, [3], [UpgradeHandler.FlatSkinIndex(3, 2)], 3, 2 },
        { "skin 0 of an owned tank", 7, 0, [7], [], 7, 0 },
        { "a tank not owned", 3, 2, [], [UpgradeHandler.FlatSkinIndex(3, 2)], 0, 0 },
        { "a skin not owned", 3, 4, [3], [UpgradeHandler.FlatSkinIndex(3, 2)], 3, 0 },
        { "a tank past the table", 15, 0, [], [], 0, 0 },
        { "a negative tank", -1, 0, [], [], 0, 0 },
        { "a skin past the table", 3, 6, [3], [UpgradeHandler.FlatSkinIndex(4, 0)], 3, 0 },
        { "a negative skin", 3, -1, [3], [], 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_launch_takes_the_stored_choice_when_it_is_owned_else_tank_0_skin_0(string what, int? tank, int? skin,
        int[] ownedTanks, int[] ownedSkins, int expectedTank, int expectedSkin)
    {
        using var game = new FreshGame();
        if (tank is int t) Prefs.SetInt(KeptChoices.TankKey, t);
        if (skin is int s) Prefs.SetInt(KeptChoices.SkinKey, s);
        // Rows that own nothing skip the call and so leave the ownership data as a fresh game has
        // it.
        if (ownedTanks.Length + ownedSkins.Length > 0) ShopWorld.Own(ownedTanks, ownedSkins);

        // Called without loading a scene, so the rows test the fallback rules alone.
        KeptChoices.Restore();

        Assert.True((expectedTank, expectedSkin) == (UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType), what);
        Assert.Equal(expectedTank, UpgradeHandler.upgradeIndex);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(37, 37)]
    [InlineData(-5, 0)]
    public void A_launch_shows_the_stored_last_score(int? stored, int shown)
    {
        using var game = new FreshGame();
        if (stored is int s) Prefs.SetInt(KeptChoices.LastScoreKey, s);

        // Passes the store already in use, as the score was just written to it. A stored -5 is
        // shown as 0, the same as no score.
        Launch(game, Prefs.Active);

        Assert.Equal(shown, UIHandler.lastcore);
        Assert.Equal("Your last Score : " + shown, UIHandler.Instance!.pagesInfo[0].fields[1].text);
    }

    [Fact]
    public void Paging_the_shop_and_choosing_a_skin_store_the_choice_at_once()
    {
        using var shop = new ShopWorld();
        ShopWorld.Own([0, 2], UpgradeHandler.FlatSkinIndex(2, 1));
        shop.Open();
        // Opening the shop is not a choice: the key appears only once a tank has been paged to.
        Assert.False(Prefs.HasKey(KeptChoices.TankKey));

        shop.PageTo(2);
        // Paging to an owned tank writes both keys, with the skin back at 0.
        Assert.Equal((2, 0), (Prefs.GetInt(KeptChoices.TankKey), Prefs.GetInt(KeptChoices.SkinKey)));
        shop.PressSkin(1);
        Assert.Equal((2, 1), (Prefs.GetInt(KeptChoices.TankKey), Prefs.GetInt(KeptChoices.SkinKey)));
        // A tank not owned is shown but not chosen: the choice stays on type 2, skin 0 (paging resets the skin).
        shop.PageTo(3);
        Assert.Equal((2, 0), (Prefs.GetInt(KeptChoices.TankKey), Prefs.GetInt(KeptChoices.SkinKey)));
    }

    // A launch as the host makes it: the first scene, then the game scene on its main page.
    private static void Launch(FreshGame game, IPreferenceStore store)
    {
        // The store goes in first because the launch reads the kept choices from it while the
        // scenes start.
        FreshGame.UseStore(store);
        Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
        Game.RegisterScenes();
        game.Host.LoadScene(Game.FirstScene);
        // The first tick ends with the game scene being built, the second runs its starts; only
        // then are the page texts filled in.
        game.Host.Step(2);
    }
}
