using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Frontend;

/// <summary>The best score and the collected-coin record only ever rise, whatever the store does.</summary>
public sealed class SavedRecordsTests
{
    [Theory]
    [InlineData("bestScore")]
    [InlineData("coinsEarned")]
    public void A_store_whose_reads_fail_never_lowers_a_stored_record(string key)
    {
        using var world = new TankWorld();
        world.Settle();
        var store = new FailingPreferenceStore();
        store.Values.SetInt(key, 300);
        FreshGame.UseStore(store);
        store.FailReads = true;

        // Each write beats what the failed read gave (the default), never what is stored.
        for (int i = 0; i < 20; i++) Raise(world.Player, key, 5);
        Assert.Equal(300, store.Values.GetInt(key));

        // Past the stored record, the record follows.
        for (int i = 0; i < 45; i++) Raise(world.Player, key, 5);
        Assert.Equal(325, store.Values.GetInt(key));
        Assert.Empty(FreshGame.LoggedExceptions(world.Host));
    }

    [Theory]
    [InlineData("bestScore")]
    [InlineData("coinsEarned")]
    public void A_store_that_cannot_be_written_loses_the_record_not_the_match(string key)
    {
        using var world = new TankWorld();
        world.Settle();
        var store = new FailingPreferenceStore { FailWrites = true };
        FreshGame.UseStore(store);

        for (int i = 0; i < 12; i++) Raise(world.Player, key, 5);

        Assert.Equal(60, key == "bestScore" ? world.Player.Score : Player.coinsEarned);
        Assert.False(store.Values.HasKey(key));
        Assert.Contains("Could not store " + key + ": disk full while writing " + key, world.Host.Log!.ErrorLines);
    }

    private static void Raise(Player player, string key, int by)
    {
        if (key == "bestScore") player.Score += by;
        else Player.coinsEarned += by;
    }
}
