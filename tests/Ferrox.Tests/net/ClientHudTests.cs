/*
 * Checks the gameplay page of a networked client, along with the input it sends, against what the
 * server knows. The first two tests run the real ServerWorld, set values on the server's tank and
 * wait for the page to show them; the last two use the scripted ClientTestServer, whose Person
 * records the tank, its rounds and the last input received. Changes need some ticks to cross the
 * connection, so a test waits for the effect or runs a short time before it compares. With
 * ServerWorld, the engines are switched in the finally block so that each side is disposed under
 * its own.
 */
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Net;

/// <summary>
/// The gameplay page of a networked match against the game's own server shows what a local match's page shows: the
/// own tank's rounds and cannon points (told to that client alone), and the out-of-ammunition warning, with no shot
/// drawn, when the player fires with none.
/// </summary>
public sealed class ClientHudTests
{
    [Fact]
    public void The_own_rounds_and_cannon_points_show_and_firing_with_none_warns_without_a_shot()
    {
        using var server = new ServerWorld(seed: 41);
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        bool fire = false;
        // The lambda reads the variable fire anew whenever controls are asked for, so assigning it
        // later presses or releases the trigger.
        var client = new ClientMatch(server.Port, "Gauges", controls: _ => new ClientControls(Vector2.Zero, Vector2.Zero, fire));
        try
        {
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            ClientWorld world = client.World!;
            ClientPageParts hud = client.Pages!.Parts;
            AIPlayer tank = server.Server.People.Single().Tank!;
            tank._bullets = 37;
            tank._canonStrength = 30f;
            // The text is compared with the server's count at that moment and not with 37, because
            // picked-up feed can change the count during the wait.
            Assert.True(ClientMatch.Run(ServerTick, [client], 3, () => hud.Ammunition.text == tank._bullets.ToString()),
                "rounds shown: \"" + hud.Ammunition.text + "\", the server's " + tank._bullets);
            Assert.InRange(tank._bullets, 37, 49); // the set count, not the start's 50 (a feed on the way may add to it)
            Assert.Equal(tank._canonStrength / GameManager.FullCanonPoints, hud.CanonBar.fillAmount, 3);

            tank._bullets = 0;
            Assert.True(ClientMatch.Run(ServerTick, [client], 3, () => hud.Ammunition.text == "0"), "never showed 0 rounds");
            // Running out does not warn by itself; the warning needs an attempt to fire.
            Assert.False(client.Pages.WarningShown);
            fire = true;
            bool localShot = false;
            // Shots with a negative id are those the client draws itself. The check runs after
            // every tick and |= keeps a sighting, so a shot that vanished again before the end
            // still fails the test.
            Assert.True(ClientMatch.Run(ServerTick, [client], 2, () => client.Pages.WarningShown, () => localShot |= world.Shots.Keys.Any(id => id < 0)),
                "no warning");
            // The trigger is still held for this half second, so a shot drawn after the warning
            // came up is caught too.
            ClientMatch.Run(ServerTick, [client], 0.5, afterTick: () => localShot |= world.Shots.Keys.Any(id => id < 0));
            Assert.False(localShot, "a shot was drawn with no rounds");
            fire = false;
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => !client.Pages.WarningShown), "the warning stayed");
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            server.Host.Engine.MakeCurrent();
        }
    }

    [Fact]
    public void The_rank_line_is_the_own_tank_s_row_though_another_person_has_the_same_name()
    {
        using var server = new ServerWorld(seed: 42);
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        // The twin is stepped along with the client in the waits below, so both people named Ana
        // stay in the match.
        using var twin = new WireClient(server.Port, name: "Ana");
        Assert.True(server.StepUntil(() => twin.OwnTank is not null, 5, twin), "the other Ana never joined");
        var client = new ClientMatch(server.Port, "Ana", controls: _ => new ClientControls(Vector2.Zero, Vector2.Zero, false));
        try
        {
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null, () => twin.Step()), "the client never joined");
            ClientWorld world = client.World!;
            // With equal names, the tank id is what tells the two people apart.
            AIPlayer mine = server.Server.People.Single(p => p.TankId == world.OwnTankId).Tank!;
            AIPlayer theirs = server.Server.People.Single(p => p.TankId != world.OwnTankId).Tank!;
            // The other Ana ranks above: a search by name would take her row.
            theirs.Score = 900;
            mine.Score = 35;
            Label rank = client.Pages!.Parts.RankLine;
            // Just the end of the line is compared, since the place number depends on the computer
            // tanks' scores as well. Taking the other Ana's row would end in 900.
            bool shown = ClientMatch.Run(ServerTick, [client], 4, () => rank.text.EndsWith(". Ana : 35", StringComparison.Ordinal), () => twin.Step());
            Assert.True(shown, "rank line: \"" + rank.text + "\"");
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            server.Host.Engine.MakeCurrent();
        }
    }

    [Theory]
    [InlineData(50, false)]
    [InlineData(3, true)]
    public void The_scripted_player_short_of_rounds_leaves_the_fight_for_ammunition_feed(int rounds, bool toFeed)
    {
        using var server = new ClientTestServer(bots: 3);
        // Feed to the south, away from the computer tanks to the north.
        server.Pickups.Add(new WireEntity { Id = 900, Kind = WireEntityKind.Pickup, X = 0f, Y = -30f, PickupKind = 1 });
        using var client = new ClientMatch(server.Port, scripted: true);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientTestServer.Person person = server.People.Single();
        // Set after the join; the short run that follows lets the new count reach the client
        // before its movement is measured.
        person.Rounds = rounds;
        ClientMatch.Run(server, [client], 0.3);
        float startY = person.Tank.Position.Y;
        ClientMatch.Run(server, [client], 1.2);
        // Positive is north, toward the computer tanks, and negative is south, toward the feed at
        // -30. With 3 rounds the tank must cover more than 4 units south in 1.2 s without firing;
        // with 50 it must go north.
        float moved = person.Tank.Position.Y - startY;
        if (toFeed)
        {
            Assert.True(moved < -4f, "moved " + moved + " toward the feed");
            Assert.Empty(server.Bullets);
        }
        else
        {
            Assert.True(moved > 0f, "moved " + moved + ": it did not go for the computer tanks");
        }
    }

    [Fact]
    public void Under_the_match_menu_the_tank_stands_and_a_held_fire_is_no_shot_while_the_match_goes_on()
    {
        using var server = new ClientTestServer(bots: 1);
        // No controls are passed, so the client reads the host's input, which the test sets below.
        using var client = new ClientMatch(server.Port);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientTestServer.Person person = server.People.Single();
        client.Host.Input.Drive = new Vector2(1f, 0f);
        client.Host.Input.FireHeld = true;
        Assert.True(ClientMatch.Run(server, [client], 2, () => person.Last is { DriveX: > 0.5f, Fire: true }), "the held keys never drove");

        UIHandler.Instance!.GetComponent<MenuKeys>()!.Pause();
        // The input itself stays held; what the server receives must turn to zero, so the menu has
        // to block it on the way.
        Assert.True(ClientMatch.Run(server, [client], 2, () => person.Last is { DriveX: 0f, DriveY: 0f, Fire: false }), "the tank was driven under the menu");
        // Taken after the zero input has arrived, as the tank was still moving until then.
        Vector3 stood = person.Tank.Position;
        // Removes the bullets fired before the pause, so any found later were fired under the
        // menu.
        server.Bullets.Clear();
        ClientMatch.Run(server, [client], 0.5);
        Assert.Equal(stood, person.Tank.Position);
        Assert.Empty(server.Bullets);
        Assert.Empty(client.World!.Shots);
        Assert.True(client.World.Clock.Running, "the match stood still under its menu");

        UIHandler.Instance!.GetComponent<MenuKeys>()!.Resume();
        // The keys were never released, so closing the menu must be enough to drive and fire
        // again.
        Assert.True(ClientMatch.Run(server, [client], 2, () => person.Last is { DriveX: > 0.5f, Fire: true }), "the keys did not drive again");
    }
}
