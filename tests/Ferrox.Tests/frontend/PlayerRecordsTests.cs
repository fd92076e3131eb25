using System.Globalization;
using System.Text.RegularExpressions;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Services;
using Ferrox.Tests.Platform.Prefs;
using Ferrox.Tests.Replay;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The player's stored records, kept by one owner: a data folder of version 0.9.0 loads with every record and setting
/// as that version stored them, and records stored through the owner come back in the real game started afterwards on
/// the same folder, as the game's own records come back here once it has ended.
/// </summary>
public sealed partial class PlayerRecordsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // prefs-0.9.0.db: written by version 0.9.0 itself, a seeded headless run with the scripted player (which played
    // challenges), then as a player would: a nickname, the rate prompt answered, tank type 4 and its skin 2 bought and
    // chosen, the difficulty, the music volume, the controls and the window changed.
    private string OldDataFile()
    {
        string db = _folder.File("prefs.db");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "frontend", "PlayerData", "prefs-0.9.0.db"), db);
        return db;
    }

    [Fact]
    public void A_data_file_of_version_0_9_0_loads_with_every_record_and_setting_and_keeps_its_stored_form()
    {
        using var store = new SqlitePreferenceStore(OldDataFile());
        var records = new PlayerRecords(store);

        Assert.Equal(
            [("coins", 3430), ("best", 1415), ("last", 1415), ("rung", 3), ("tank", 4), ("skin", 2)],
            new[] { ("coins", records.Balance(0)), ("best", records.BestScore), ("last", records.LastScore),
                ("rung", records.ChallengeLevel), ("tank", records.KeptTank), ("skin", records.KeptSkin) });
        Assert.Equal("Dunya", records.Name("Player"));
        Assert.True(records.Rated);
        bool[] tanks = records.LoadFlags(PlayerRecords.TanksOwnedKey);
        bool[] skins = records.LoadFlags(PlayerRecords.SkinsOwnedKey);
        Assert.Equal([0, 4], Enumerable.Range(0, tanks.Length).Where(i => tanks[i]));
        Assert.Equal(90, skins.Length);
        Assert.True(skins[UpgradeHandler.FlatSkinIndex(4, 2)]);
        Assert.Equal(16, skins.Count(f => f));

        GameSettings settings = GameSettings.Load(store);
        Assert.Equal((Difficulty.Hard, ControlScheme.Classic, 0.4f), (settings.Difficulty, settings.Controls, settings.MusicVolume));
        Assert.Equal(((1600, 900), (40, 60)), (settings.WindowSize, settings.WindowPosition!.Value));

        // Stored back through the owner, the arrays and the records are what 0.9.0 wrote, not a new form of them.
        string tanksBefore = store.GetString(PlayerRecords.TanksOwnedKey), skinsBefore = store.GetString(PlayerRecords.SkinsOwnedKey);
        Assert.True(records.SaveFlags(PlayerRecords.TanksOwnedKey, tanks));
        Assert.True(records.SaveFlags(PlayerRecords.SkinsOwnedKey, skins));
        Assert.Equal(("Ag8AAAARAA==", "Ag8AAAARAA=="), (tanksBefore, store.GetString(PlayerRecords.TanksOwnedKey)));
        Assert.Equal(skinsBefore, store.GetString(PlayerRecords.SkinsOwnedKey));
        records.KeepChallengeLevel(records.ChallengeLevel + 1);
        Assert.Equal(4, store.GetInt("challangesDone"));
    }

    [Fact]
    public void A_launch_on_a_data_file_of_version_0_9_0_starts_with_its_tank_its_skin_and_its_last_score()
    {
        using var store = new SqlitePreferenceStore(OldDataFile());
        using var host = FreshGame.NewHost(store: store);

        KeptChoices.Restore();

        Assert.Equal((4, 2, 1415), (UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType, UIHandler.lastcore));
        Assert.Equal((3430, 3), (StoreManager.GetCoins(), PlayerRecords.Current.ChallengeLevel));
    }

    [Fact]
    public void Records_stored_through_the_owner_come_back_in_the_game_run_after_and_the_game_s_come_back_here()
    {
        string db = _folder.File("prefs.db");
        int tankSkin = UpgradeHandler.FlatSkinIndex(4, 2);
        using (var store = new SqlitePreferenceStore(db))
        {
            var records = new PlayerRecords(store);
            records.KeepName("Kestrel");
            records.SaveFlags(PlayerRecords.TanksOwnedKey, Flags(UpgradeHandler.TankTypeCount, 0, 4));
            records.SaveFlags(PlayerRecords.SkinsOwnedKey,
                Flags(UpgradeHandler.TankTypeCount * UpgradeHandler.SkinsPerType, [.. Enumerable.Range(0, 15).Select(t => t * 6), tankSkin]));
            records.KeepChoice(4, 2);
            records.KeepChallengeLevel(5);
            records.KeepRated();
            records.OfferScore(50000);
            records.KeepLastScore(12);
        }

        // A seed whose 600 s with this tank hold a death of the player (the last score is that match's); with seed 21
        // the player survives since the opponents' sensing areas became the physics world's query.
        (int exit, string output, string errors) = DesktopProcess.Run("--headless", "--seed", "23", "--quit-after", "600", "--data-dir", _folder.Path);

        Assert.True(exit == 0, output + errors);
        Assert.Contains("exceptions=0", output);
        string log = File.ReadAllText(_folder.File("ferrox.log"));
        // The game took the tank and skin this test kept (they are owned, so the launch does not fall back to tank 0).
        Assert.Contains("Setplayerskin4 type 2", log);
        System.Text.RegularExpressions.Match? death = DeathLine().Matches(log).LastOrDefault();
        Assert.True(death is not null, "the seeded run has a death:\n" + log);

        using var again = new SqlitePreferenceStore(db);
        var back = new PlayerRecords(again);
        Assert.Equal(("Kestrel", 5, true, 50000), (back.Name("Player"), back.ChallengeLevel, back.Rated, back.BestScore));
        Assert.Equal(int.Parse(death.Groups[1].Value, CultureInfo.InvariantCulture), back.LastScore);
        Assert.True(back.LastScore > 0);
        Assert.True(back.LoadFlags(PlayerRecords.TanksOwnedKey)[4]);
        Assert.True(back.LoadFlags(PlayerRecords.SkinsOwnedKey)[tankSkin]);
        // Every match the game began counted itself for the controls panel.
        int matches = int.Parse(MatchesPlayed().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(matches >= 1, output);
        Assert.Equal(matches, again.GetInt(PlayerRecords.HintedMatchesKey));
    }

    private static bool[] Flags(int count, params int[] set)
    {
        var flags = new bool[count];
        foreach (int i in set) flags[i] = true;
        return flags;
    }

    // The headless run's summary line begins with the matches it played.
    [GeneratedRegex(@"^matches=(\d+) ", RegexOptions.Multiline)]
    private static partial Regex MatchesPlayed();

    // The player tank's line at its death: "<score> kills <kills>".
    [GeneratedRegex(@"INFO  (\d+) kills \d+")]
    private static partial Regex DeathLine();
}
