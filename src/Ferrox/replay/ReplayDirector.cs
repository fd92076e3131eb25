using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Scenes;

namespace Ferrox.Replay;

/// <summary>
/// The replay's stand-in for the player at the play request: in its start step (after the page controller's) it takes
/// the menus' scripted player out and asks for the match the way the recording did: a mode button, the challenge
/// button, or a boosted start. A scene that asked for its match by itself (a reload straight into a challenge) needs
/// nothing more.
/// </summary>
public sealed class ReplayDirector : Component
{
    public const string ObjectName = "ReplayDirector";

    /// <summary>The session this director starts the match for.</summary>
    public readonly ReplaySession session;

    /// <summary>A director starting <paramref name="session"/>'s match.</summary>
    public ReplayDirector(ReplaySession session) => this.session = session;

    protected override void Awake()
    {
        if (UIHandler.Instance?.GetComponent<MenuAutopilot>() is { } menus) menus.enabled = false;
    }

    protected override void Start()
    {
        UIHandler? ui = UIHandler.Instance;
        if (session is null || ui is null)
        {
            Log.Error("Replay: the game scene has no page controller; the match cannot start");
            return;
        }

        // A hosted match's people come back through a server playing their tape, added as the online match begins
        // (where the host's "Host a match" added the live one).
        if (session.Recording.People is { } people)
        {
            ui.onlineMatchBegins = _ =>
            {
                if (ui.maingameObject is { } arena) HostedMatch.PlayBackIn(arena, people);
            };
        }

        if (!ui.MatchRequested)
        {
            switch (session.Recording.Kind)
            {
                case MatchKind.Challenge:
                    ui.PlayChallenge();
                    break;
                case MatchKind.Boosted:
                    ui.BeforeGameReward();
                    break;
                default:
                    ui.PlayGame(GameManager.isOnline);
                    break;
            }
        }

        if (!session.MatchStarted) Log.Error("Replay: the recorded match could not be asked for again");
    }
}
