using Ferrox.Platform;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Frontend;

/// <summary>The game started twice on one preference file: both wallets move coins at once and no coin goes astray.</summary>
public sealed class StoreManagerTwoProcessTests : IDisposable
{
    private const int PerProcess = 500;
    private const int StartBalance = 1000;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Two_processes_crediting_and_debiting_leave_the_exact_balance()
    {
        string db = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(db)) store.SetInt("totalCoins", StartBalance);

        // Each probe credits 5 and debits 2, PerProcess times, while the other does the same.
        using ProbeProcess first = await ProbeProcess.StartReady(db, "--wallet", PerProcess);
        using ProbeProcess second = await ProbeProcess.StartReady(db, "--wallet", PerProcess);
        await ProbeProcess.Go([first, second]);
        int[] lasts = [await first.LastValue(), await second.LastValue()];

        const int expected = StartBalance + (2 * PerProcess * 3);
        Assert.Equal(expected, lasts.Max());
        using var reopened = new SqlitePreferenceStore(db);
        Assert.Equal(expected, reopened.GetInt("totalCoins"));
    }
}
