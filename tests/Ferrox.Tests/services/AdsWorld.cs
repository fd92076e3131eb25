using Ferrox.Match;
using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;
using Ferrox.Services;

namespace Ferrox.Tests.Services;

/// <summary>
/// A fresh game with the ad manager built by its scene helper, on a fake network or on sponsor breaks with no load
/// delay, and optionally a page controller to receive rewards.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    private static readonly TimeSpan WorkerBound = TimeSpan.FromSeconds(10);

    private readonly FreshGame _game = new();

    private AdsWorld(Func<GameObject, IAdsSdk> network, Action<AdManager>? configure)
    {
        Host.Engine.BeginBuild();
        Ads = AdManagerSetup.AddTo(network, unattended: () => Autopilot.Enabled);
        configure?.Invoke(Ads);
        Host.Engine.EndBuild();
    }

    public HeadlessHost Host => _game.Host;

    public AdManager Ads { get; }

    public FakeAdsSdk? Fake { get; private set; }

    public SponsorBreaks? Breaks { get; private set; }

    /// <summary>The manager on a fake network; <paramref name="configure"/> sets fields before its creation step.</summary>
    public static AdsWorld WithFake(Action<AdManager>? configure = null)
    {
        var fake = new FakeAdsSdk();
        var world = new AdsWorld(_ => fake, configure);
        world.Fake = fake;
        return world;
    }

    /// <summary>The manager on sponsor breaks that load at once (still on a worker thread).</summary>
    public static AdsWorld WithSponsorBreaks()
    {
        SponsorBreaks? breaks = null;
        var world = new AdsWorld(owner => breaks = new SponsorBreaks(owner, seed: 7)
        {
            MinLoadDelay = TimeSpan.Zero,
            MaxLoadDelay = TimeSpan.Zero,
        }, null);
        world.Breaks = breaks;
        world.SettleWorkers();
        return world;
    }

    /// <summary>A page controller in the scene, the receiver of reward kinds 0 and 1.</summary>
    public UIHandler AddPageController() => new GameObject("UIHandler").AddComponent<UIHandler>();

    /// <summary>Waits for the sponsor breaks' workers, then runs a tick so what they posted reaches the main thread.</summary>
    public void SettleWorkers()
    {
        if (Breaks is not null) Assert.True(Breaks.WaitForWorkers(WorkerBound));
        Host.Step();
    }

    /// <summary>Runs ticks until game time reaches <paramref name="time"/>.</summary>
    public void RunUntilTime(double time)
    {
        while (Host.Now < time - 1e-9) Host.Step();
    }

    public void PressEscape()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
    }

    public void Dispose() => _game.Dispose();
}
