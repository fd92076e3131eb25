using System.Numerics;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Net;

/// <summary>
/// A person's tank in a hosted match plays by the host's tank's rules: the same hit takes the same health from both,
/// both heal alike, and a pooled tank's spent ammunition does not follow a person into it.
/// </summary>
public sealed class ServerPersonRulesTests
{
    [Fact]
    public void A_persons_tank_takes_and_heals_as_the_hosts_own_tank()
    {
        using var hosted = new HostedTestMatch(seed: 37);
        ServerArena server = hosted.Server;
        using var ana = new WireClient(server.Port, name: "Ana");
        void Step(int ticks)
        {
            for (int i = 0; i < ticks; i++) hosted.Step(ana);
        }

        for (int i = 0; i < 5 * 60 && server.People.SingleOrDefault()?.Tank is null; i++) Step(1);
        ServerPerson person = server.People.Single();
        AIPlayer tank = person.Tank!;
        Player host = GameManager.MainPlayer!;
        Assert.Equal(BasePlayer.StartBullets, tank._bullets);

        // No computer tank or host bullet interferes: the computer tanks leave, the host stops firing, and the person's
        // tank stands far from the host's.
        foreach (BasePlayer t in server.Tanks().ToArray())
        {
            if (t is AIPlayer { isPerson: false } a) Pool.Return(a.gameObject);
        }

        host.EnableShooting(false);
        host.AutoShooting = false;
        tank.transform.position = host.transform.position + new Vector3(60f, 0f, 0f);

        // The same hit from a computer tank's bullet: each tank's own damage step.
        host.health = 50f;
        tank.health = 50f;
        System.Collections.IEnumerator a1 = host.makeDamage(0f), a2 = tank.makeDamage(false);
        while (a1.MoveNext()) { }
        while (a2.MoveNext()) { }
        Assert.Equal(50f - Player.HitDamage, host.health);
        Assert.Equal(host.health, tank.health);

        // From the same moment, both heal one step per regeneration interval.
        host._time2 = 0f;
        person.Regeneration.Since = 0f;
        float interval = host._interval2;
        Assert.Equal(interval, person.Regeneration.Interval);
        Step((int)(interval * NetProtocol.TickRate) + 3);
        Assert.Equal(50f - Player.HitDamage + Player.RegenHealth, host.health);
        Assert.Equal(host.health, tank.health);
        Step((int)(interval * NetProtocol.TickRate));
        Assert.Equal(host.health, tank.health);
        Assert.True(tank.health > 50f, "the person's tank did not go on healing");
    }

    [Fact]
    public void A_persons_tank_takes_the_coins_it_touches_and_a_computer_tank_leaves_them()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.People.SingleOrDefault()?.Tank is not null, 3, ana));
        AIPlayer person = world.Server.People.Single().Tank!;
        AIPlayer computer = world.Server.Tanks().OfType<AIPlayer>().First(t => !t.isPerson);
        person.canMove = false;
        int earned = Player.coinsEarned;

        GameObject taken = GameObject.Instantiate(global::Ferrox.Weapons.PickupTemplates.Coin, person.transform.position, Quaternion.Identity);
        GameObject left = GameObject.Instantiate(global::Ferrox.Weapons.PickupTemplates.Coin, computer.transform.position, Quaternion.Identity);
        world.Step(3, ana);
        Assert.Null(taken.GetComponent<Collider>());
        Assert.NotNull(left.GetComponent<Collider>());
        world.Step(60, ana); // the pull-in ends
        Assert.False(GameObject.Exists(taken));
        Assert.True(GameObject.Exists(left));
        Assert.Equal(earned, Player.coinsEarned); // the host's counter is the host's own
    }
}
