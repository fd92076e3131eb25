using Ferrox.Content;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The game scene on a headless host, for the menu pages and the play flow: a fresh start, a network that answers as
/// the test says, and the moves a player makes (press a button by its path, leave a match by Retry, lose a match).
/// It starts as a launch does, through the first scene (no catalogue address), so the ad manager and its sponsor
/// breaks are there as in the game.
/// </summary>
internal sealed class FrontEndWorld : IDisposable
{
    private readonly FreshGame game;

    /// <param name="sounds">The game's sound set as the window hands it over, made on a worker; null: made at the scene's build.</param>
    public FrontEndWorld(double tickLength = 1.0 / 60.0, bool network = true, IPreferenceStore? store = null, Task<SoundSet>? sounds = null)
    {
        game = new FreshGame(tickLength, store: store);
        Network.ReachabilityOverride = () => NetworkUp ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        NetworkUp = network;
        Game.RegisterScenes(sounds: sounds);
        Host.LoadScene(Game.FirstScene);
        // The first scene's tick asks for the game scene, built at its end; the next tick runs the game scene's starts.
        Host.Step(2);
        Assert.Equal(ArenaScene.BuildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    public HeadlessHost Host => game.Host;

    /// <summary>What the machine's network answers from now on.</summary>
    public bool NetworkUp { get; set; }

    public UIHandler Ui => UIHandler.Instance!;

    public IReadOnlyList<string> Info => Host.Log!.InfoLines;

    /// <summary>True while the arena is shown (a match runs).</summary>
    public bool InMatch => Ui.maingameObject!.activeSelf;

    /// <summary>A scene object by its path from a root, e.g. "UIHandler/Canvas/MainPage/ClassicArena".</summary>
    public GameObject Object(string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject root = Host.Engine.Scene.Roots.Single(r => r.name == parts[0]);
        return parts.Length == 1 ? root : root.FindChild(parts[1]) ?? throw new InvalidOperationException("no object at " + path);
    }

    /// <summary>Clicks a button of the main canvas by its path under "UIHandler/Canvas/".</summary>
    public void Press(string pathUnderCanvas) => Object("UIHandler/Canvas/" + pathUnderCanvas).GetComponent<Button>()!.Click();

    /// <summary>
    /// Clicks with the pointer as a mouse does: over the middle of the widget at the path under "UIHandler/Canvas/", down
    /// for one tick, up on the next (the click lands in the tick of the release).
    /// </summary>
    public void PointerClick(string pathUnderCanvas)
    {
        var centre = UILayout.RectOf(Object("UIHandler/Canvas/" + pathUnderCanvas)).center;
        Host.Input.PointerPosition = new System.Numerics.Vector2(centre.X, UILayout.ScreenCanvasSize.Y - centre.Y);
        Host.Input.PointerHeld = true;
        Host.Step();
        Host.Input.PointerHeld = false;
        Host.Step();
    }

    /// <summary>Runs until the match begins (at most 10 s); false when it did not.</summary>
    public bool WaitForMatch() => Host.RunUntil(() => InMatch, 10.0);

    /// <summary>Ends the running match by the player's death at <paramref name="score"/>, then waits for the game-over page.</summary>
    public void LoseMatch(int score = 0) => LoseMatch((int?)score);

    /// <summary>
    /// Ends the running match by the player's death at the score the match gave it (a recorded match replays to the
    /// same end: a replay knows only the input, not a score set from outside), then waits for the game-over page.
    /// </summary>
    public void LoseMatchAsPlayed() => LoseMatch(null);

    private void LoseMatch(int? score)
    {
        // Past the tank's set-up (0.01 s after the match begins), which starts the score at 0.
        Host.RunFor(0.1);
        Player p = Live.Player;
        if (score is int s) p.Score = s;
        p.StartRoutine(p.Die());
        Assert.True(Host.RunUntil(() => Ui.currentPage == UIHandler.GameOverPage, 3.0), "no game-over page");
    }

    /// <summary>Retry on the game-over page, then the tick of the reload and the new scene's first tick.</summary>
    public void RetryAndReload()
    {
        UIHandler old = Ui;
        Press("GameOverPage/Panel/Retry");
        Host.Step(2);
        Assert.NotSame(old, Ui);
    }

    /// <summary>One whole match from the main page: the classic arena, a loss at <paramref name="score"/>, Retry.</summary>
    public void PlayOneMatch(int score = 0)
    {
        Ui.PlayGame(false);
        if (Ui.currentPage == UIHandler.RewardOfferPage) Press("RewardOfferPage/Panel/Skip");
        Assert.True(WaitForMatch(), "the match did not begin");
        LoseMatch(score);
        RetryAndReload();
    }

    public void Dispose()
    {
        Network.ReachabilityOverride = null;
        game.Dispose();
    }
}
