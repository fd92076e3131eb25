using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Net;

/// <summary>
/// After the own tank's death in a networked match, Retry on the game-over page (and the scripted player, by itself)
/// plays again on the same connection against the game's own server: the same person, a new tank named by a new
/// welcome, the gameplay page back, and the new tank driven and predicted as the first one was.
/// </summary>
public sealed class ClientPlayAgainTests
{
    // Circles of about 4 units: the tank keeps driving without running far.
    private static ClientControls Circles(ClientWorld w)
    {
        float a = w.InputTick * 0.05f;
        return new ClientControls(new Vector2(MathF.Cos(a), MathF.Sin(a)), Vector2.Zero, false);
    }

    // The tank's last health, taken by its own damage step.
    private static void LastHit(AIPlayer tank)
    {
        tank.health = tank.DamagePerHit;
        System.Collections.IEnumerator hit = tank.makeDamage(false);
        while (hit.MoveNext()) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_death_the_player_plays_again_on_the_same_connection_in_a_new_tank(bool scripted)
    {
        using var server = new ServerWorld();
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        var client = new ClientMatch(server.Port, "Ana", controls: scripted ? null : Circles, scripted: scripted);
        try
        {
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            ClientWorld world = client.World!;
            ServerPerson ana = server.Server.People.Single();
            ushort first = world.OwnTankId;
            ClientMatch.Run(ServerTick, [client], 1.3); // past the spawn shield

            server.Host.Engine.MakeCurrent();
            LastHit(ana.Tank!);
            Assert.True(ClientMatch.Run(ServerTick, [client], 3, () => UIHandler.Instance?.currentPage == UIHandler.GameOverPage), "no game-over page");
            Assert.NotNull(client.Pages!.Result);
            if (!scripted)
            {
                GameObject page = UIHandler.Instance!.pages[UIHandler.GameOverPage];
                page.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "Retry").Click();
            }

            Assert.True(ClientMatch.Run(ServerTick, [client], 5,
                () => UIHandler.Instance?.currentPage == UIHandler.GameplayPage && client.World?.OwnTank is not null), "the player did not play again");
            // The same connection and person, not a new join: the server welcomed them again with the new tank's id.
            Assert.Same(world, client.World);
            Assert.Same(ana, Assert.Single(server.Server.People));
            Assert.Equal(1, world.Connection.Welcomes);
            Assert.NotNull(ana.Tank);
            Assert.NotEqual(first, world.OwnTankId);
            Assert.Equal(ana.TankId, world.OwnTankId);
            Assert.Contains(server.Lines, l => l.StartsWith("again Ana", StringComparison.Ordinal));
            Assert.DoesNotContain(server.Lines, l => l.StartsWith("leave", StringComparison.Ordinal));

            // The new tank drives by the player's input, and the drawn one follows it where the server has it.
            var path = 0f;
            var last = Position(ana.Tank!);
            var apart = new List<float>();
            ClientMatch.Run(ServerTick, [client], 1.5, afterTick: () =>
            {
                if (ana.Tank is not { } t) return;
                path += Vector2.Distance(last, Position(t));
                last = Position(t);
                if (client.World?.OwnPosition is { } drawn) apart.Add(Vector2.Distance(drawn, last));
            });
            Assert.True(ana.Tank is not null, "the new tank died at once");
            if (!scripted) Assert.True(path > 5f, "the new tank hardly moved: " + path);
            Assert.NotEmpty(apart);
            apart.Sort();
            Assert.True(apart[apart.Count / 2] < 1f, "the drawn own tank is off the server's: " + string.Join(", ", apart.Take(40)));
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            server.Host.Engine.MakeCurrent();
        }
    }

    private static Vector2 Position(AIPlayer t) => new(t.transform.position.X, t.transform.position.Y);
}
