using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// Opponent bullets that touch destroy each other, so the bullets of one volley must leave the parallel barrels of a
/// mount without touching.
/// </summary>
public sealed class VolleySpacingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bullets_of_one_opponent_volley_fly_on_together(int level)
    {
        using var world = new WeaponsWorld();
        Template template = TankTemplate.Create("Opponent", "Opponent", BulletType.opponent, parts => new BasePlayer(parts), (t, _) => t._canonStrength = 10f + 10f * level);
        BasePlayer tank = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<BasePlayer>()!;
        tank.SetCanonSkin();
        tank.RefreshCanonType();
        world.Host.Step(2);
        Assert.Equal(level, tank.canSkinIndex);

        foreach (Canon c in tank.canonRefs) c.generateBullet();
        world.Host.Step(20);

        Assert.Equal(CanonLayout.CountAt(level), TankFixture.LiveBullets().Length);
    }
}
