using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Physics;

/// <summary>
/// Spent bullets hand their bodies and fixtures to the next ones. A reused body must behave as a new one: no contact
/// carried over from its last life, and a fresh contact start when it touches something again.
/// </summary>
public sealed class BodyReuseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Assert.Empty(_host.Log!.ErrorLines);
        _host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_made_after_one_was_destroyed_on_a_tank_reports_its_own_touches_only(bool placedOnTheTank)
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        var tankProbe = tank.GetComponent<PhysicsProbe>()!;
        GameObject first = PhysicsScene.Bullet("first", 0, 0);
        _host.Step(3);
        Assert.Equal(["contact:first"], tankProbe.Events);

        // Destroyed while it still overlaps the tank; the next bullet takes its body.
        GameObject.DestroyImmediate(first);
        GameObject second = PhysicsScene.Bullet("second", placedOnTheTank ? 0 : 10, 0);
        var secondProbe = second.GetComponent<PhysicsProbe>()!;
        _host.Step(3);

        if (placedOnTheTank)
        {
            Assert.Equal(["contact:first", "contact:second"], tankProbe.Events);
            Assert.Equal(["contact:tank"], secondProbe.Events);
        }
        else
        {
            Assert.Equal(["contact:first"], tankProbe.Events);
            Assert.Empty(secondProbe.Events);
        }
    }

    [Fact]
    public void A_retired_bullet_leaves_the_world_at_the_end_of_the_tick_and_touches_anew_once_revived()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        var tankProbe = tank.GetComponent<PhysicsProbe>()!;
        GameObject bullet = PhysicsScene.Bullet("bullet", 0, 0);
        _host.Step(3);
        Assert.Equal(["contact:bullet"], tankProbe.Events);
        int bodies = _host.Engine.Physics.BodyCount;
        int spares = SpareBodies();

        GameObject? retired = null;
        GameObject.Retire(bullet, o => retired = o);
        Assert.True(bullet.activeSelf);   // still in play until the tick ends
        _host.Step();
        Assert.Same(bullet, retired);
        Assert.False(bullet.activeSelf);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(bodies - 1, _host.Engine.Physics.BodyCount);
        Assert.Equal(spares + 1, SpareBodies());   // its body went back as a destroyed bullet's does

        bullet.Revive(new System.Numerics.Vector3(0.2f, 0f, 0f), System.Numerics.Quaternion.Identity);
        Assert.Equal(bodies, _host.Engine.Physics.BodyCount);
        _host.Step(3);
        Assert.Equal(["contact:bullet", "contact:bullet"], tankProbe.Events);
        Assert.Equal(["contact:tank", "contact:tank"], bullet.GetComponent<PhysicsProbe>()!.Events);
    }

    private int SpareBodies() => _host.Engine.Physics.Recycler.SpareBodies;

    [Fact]
    public void Many_bullets_made_and_destroyed_in_turn_each_report_one_touch()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        var tankProbe = tank.GetComponent<PhysicsProbe>()!;
        for (int i = 0; i < 20; i++)
        {
            GameObject b = PhysicsScene.Bullet("b" + i, 0, 0);
            _host.Step(2);
            Assert.Equal(1, b.GetComponent<PhysicsProbe>()!.Contacts);
            GameObject.Destroy(b);
            _host.Step();
        }

        Assert.Equal(20, tankProbe.Contacts);
    }
}
