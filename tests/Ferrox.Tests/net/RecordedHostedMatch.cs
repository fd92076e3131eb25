using System.Net;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Net;

/// <summary>
/// A match hosted from the window and recorded, as the tests play it: a fresh online-styled game with a recorder into a
/// folder of its own, the arena loaded, "Play" pressed with a server on loopback attached when the match begins, and
/// waited for until the server's match has begun (and <c>until</c> holds). <see cref="End"/> leaves the match and gives
/// its recording; disposing ends the recorder, the game and the folder, in that order.
/// </summary>
internal sealed class RecordedHostedMatch : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FreshGame _game;
    private HostedMatch? _hosted;

    public RecordedHostedMatch(int seed, Func<bool>? until = null)
    {
        _game = new FreshGame(seed: seed, online: true);
        Recorder = new MatchRecorder(Host.Engine, _folder.Path);
        Game.RegisterScenes();
        Host.LoadScene(ArenaScene.BuildIndex);
        Host.Step();
        Ui = UIHandler.Instance!;
        Ui.onlineMatchBegins = _ => _hosted = HostedMatch.AddTo(Ui.maingameObject!, HostedMatch.OptionsFor("Host", 0) with { Address = IPAddress.Loopback });
        Ui.PlayGame(true);
        Assert.True(Host.RunUntil(() => _hosted?.Server is { MatchNumber: > 0 } && (until is null || until()), 30), "the hosted match did not begin");
    }

    public HeadlessHost Host => _game.Host;

    public UIHandler Ui { get; }

    public MatchRecorder Recorder { get; }

    /// <summary>The match hosted in the window, once it has begun.</summary>
    public HostedMatch Hosted => _hosted!;

    /// <summary>Leaves the match and gives the recording the recorder wrote of it.</summary>
    public MatchRecording End()
    {
        Ui.LeaveMatch();
        Host.Step();
        Assert.True(Recorder.WaitForWrites());
        Assert.True(MatchRecording.TryLoad(Recorder.LastPath!, out MatchRecording? loaded, out string problem), problem);
        return loaded;
    }

    public void Dispose()
    {
        Recorder.Dispose();
        _game.Dispose();
        _folder.Dispose();
    }
}
