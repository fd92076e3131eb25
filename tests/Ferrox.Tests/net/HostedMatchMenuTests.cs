using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Net;

/// <summary>
/// The match menu over a match hosted from the window: the match goes on for the people in it, and the host's own tank
/// stands with its hands off (no drive, no turn toward the aim, no volley from the held fire) until the menu closes;
/// the host's recording of that match, menu and all, replays to the host's state hash.
/// </summary>
public sealed class HostedMatchMenuTests
{
    [Fact]
    public void Under_the_match_menu_the_host_s_tank_stands_and_holds_its_fire_while_the_match_goes_on_and_it_replays()
    {
        MatchRecording rec;
        using (var match = new RecordedHostedMatch(46, () => Player.Instance is { isActive: true }))
        {
            HeadlessHost host = match.Host;
            UIHandler ui = match.Ui;
            HostedMatch hosted = match.Hosted;
            host.RunUntil(() => false, 1.5);
            Player tank = Player.Instance!;
            MenuKeys keys = ui.GetComponent<MenuKeys>()!;

            // Driving right, aiming up, the fire held: the tank goes and its volleys spend rounds.
            host.Input.Drive = new Vector2(1f, 0f);
            host.Input.Aim = new Vector2(0f, 1f);
            host.Input.FireHeld = true;
            Vector3 from = tank.transform.position;
            int rounds = tank._bullets;
            host.RunUntil(() => false, 1);
            Assert.True(Vector3.Distance(from, tank.transform.position) > 1f, "the held keys did not drive the host's tank");
            Assert.True(tank._bullets < rounds, "the held fire fired nothing");

            host.Input.Press(Key.Escape);
            host.Step();
            host.Input.Release(Key.Escape);
            Assert.True(keys.IsPaused, "Escape opened no menu");
            Assert.False(host.Engine.Paused, "the hosted match stood still under its menu");
            host.Step();
            Vector3 stood = tank.transform.position;
            Quaternion facing = tank.transform.rotation;
            rounds = tank._bullets;
            double time = Time.timeAsDouble;
            for (int i = 0; i < 90; i++)
            {
                host.Step();
                Assert.False(tank.canMove, "the tank was driven under the menu");
            }

            Assert.True(Time.timeAsDouble - time > 1.4, "game time stood still under the menu");
            Assert.True(hosted.Server is { IsRunning: true }, "the server closed under the menu");
            Assert.Equal(stood, tank.transform.position);
            Assert.Equal(facing, tank.transform.rotation);
            Assert.Equal(rounds, tank._bullets);

            // The settings page opened from the menu keeps the hands off too.
            keys.settingsPage!.Open(fromPause: true);
            host.RunUntil(() => false, 0.5);
            Assert.Equal(stood, tank.transform.position);
            Assert.Equal(rounds, tank._bullets);
            keys.settingsPage.Back();
            host.Step();
            Assert.True(keys.IsPaused, "the settings page did not go back to the menu");

            host.Input.Press(Key.Escape);
            host.Step();
            host.Input.Release(Key.Escape);
            host.RunUntil(() => false, 1);
            Assert.False(keys.IsPaused);
            Assert.True(Vector3.Distance(stood, tank.transform.position) > 1f, "the keys did not drive again after the menu");
            Assert.True(tank._bullets < rounds, "the fire did not come back after the menu");

            host.Input.Drive = Vector2.Zero;
            host.Input.Aim = Vector2.Zero;
            host.Input.FireHeld = false;
            rec = match.End();
        }

        using ReplaySession replay = ReplaySession.Start(rec);
        Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
    }
}
