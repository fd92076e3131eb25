using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox;

/// <summary>
/// Plays match after match without anyone at the controls: the scripted player steers, a player death starts the next
/// match (a scene reload), and a match that reaches <see cref="MatchSeconds"/> of game time is ended the same way.
/// The host ticks the engine and calls <see cref="AfterTick"/> after every tick; <see cref="Watch"/> keeps the
/// figures. Used by <c>--headless</c>, the soak benchmark and the soak test.
/// </summary>
public sealed class MatchDriver : IDisposable
{
    private GameManager? current;
    private double matchStart;

    /// <param name="online">The online-styled match (20 opponents, banners) instead of the offline one (15).</param>
    /// <param name="matchSeconds">Game seconds after which a match still running is ended and the next begins.</param>
    public MatchDriver(bool online, double matchSeconds = double.PositiveInfinity)
    {
        Online = online;
        MatchSeconds = matchSeconds;
        Watch = new MatchWatch();
    }

    public bool Online { get; }

    public double MatchSeconds { get; }

    public MatchWatch Watch { get; }

    /// <summary>The cross-promotion catalogue's address the launch reads, or null for none (straight on to the game).</summary>
    public string? CatalogUrl { get; init; }

    /// <summary>Matches that have ended (by the player's death or by the time limit).</summary>
    public int CompletedMatches { get; private set; }

    /// <summary>Game seconds the current match has run.</summary>
    public double MatchTime => Time.timeAsDouble - matchStart;

    /// <summary>
    /// Sets the match kind and the scripted player, registers the scenes and loads the first one, as a launch does:
    /// the loading popup, then the game scene once the catalogue (if any) lets it go on.
    /// </summary>
    public void Begin()
    {
        GameManager.isOnline = Online;
        Autopilot.Enabled = true;
        Autopilot.RestartAfterDeath = true;
        Game.RegisterScenes(CatalogUrl);
        SceneManager.LoadScene(Game.FirstScene);
    }

    /// <summary>Call after every tick: watches the match and ends one that has run its time.</summary>
    public void AfterTick()
    {
        // The first scene waits on the network in real time; ticking flat out there would spend the run's game time
        // before the catalogue could answer.
        if (SceneManager.GetActiveScene().buildIndex == Game.FirstScene) Thread.Sleep(1);
        Watch.Observe();
        GameManager? gm = GameManager.instance;
        if (gm is not null && !ReferenceEquals(gm, current))
        {
            if (current is not null) CompletedMatches++;
            current = gm;
            matchStart = Time.timeAsDouble;
        }

        if (current is not null && MatchTime >= MatchSeconds - 1e-9)
        {
            CompletedMatches++;
            current = null;
            SceneManager.ReloadActiveScene();
        }
    }

    public void Dispose()
    {
        Watch.Dispose();
        Autopilot.Enabled = false;
        Autopilot.RestartAfterDeath = false;
    }
}
