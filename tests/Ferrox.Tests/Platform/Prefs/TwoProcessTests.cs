using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>Two game processes sharing one preference file, as when the game is started twice.</summary>
public sealed class TwoProcessTests : IDisposable
{
    private const int PerProcess = 500;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Two_processes_adding_to_one_key_lose_no_increment()
    {
        string db = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(db)) store.SetInt("totalCoins", 0);

        // Both open the store first, then both start adding at the same moment.
        using ProbeProcess first = await ProbeProcess.StartReady(db, "totalCoins", PerProcess);
        using ProbeProcess second = await ProbeProcess.StartReady(db, "totalCoins", PerProcess);
        await ProbeProcess.Go([first, second]);
        int[] lasts = [await first.LastValue(), await second.LastValue()];

        // The process that finished last saw every increment of both.
        Assert.Equal(2 * PerProcess, lasts.Max());

        // The probes exit without closing the store: what they committed is in the file regardless.
        using var reopened = new SqlitePreferenceStore(db);
        Assert.Equal(2 * PerProcess, reopened.GetInt("totalCoins"));
    }
}
