using System.Numerics;
using Ferrox.Platform;

namespace Ferrox.Tests.Match;

/// <summary>The camera eases toward the tank by tick length × 3 of the way each tick, 10 units back.</summary>
public sealed class CamFollowTests
{
    [Theory]
    [InlineData(60, 0.05f)]
    [InlineData(30, 0.1f)]
    public void Each_tick_the_camera_covers_tick_length_times_three_of_the_way(int ticksPerSecond, float fraction)
    {
        using var host = new HeadlessHost(1.0 / ticksPerSecond);
        var tank = new GameObject("tank");
        tank.transform.position = new Vector3(10f, -20f, 0f);
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<CamFollow>().player = tank;

        host.Step();
        Assert.Equal(10f * fraction, cam.transform.position.X, 4);
        Assert.Equal(-20f * fraction, cam.transform.position.Y, 4);
        Assert.Equal(-10f, cam.transform.position.Z, 4);

        host.Step();
        float remaining = (1f - fraction) * (1f - fraction);
        Assert.Equal(10f * (1f - remaining), cam.transform.position.X, 4);

        host.RunFor(10.0);
        Assert.Equal(10f, cam.transform.position.X, 2);
        Assert.Equal(-20f, cam.transform.position.Y, 2);
    }

    [Fact]
    public void Without_a_tank_the_camera_stays()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(1f, 2f, -10f);
        CamFollow follow = cam.AddComponent<CamFollow>();
        var tank = new GameObject("tank");
        follow.player = tank;
        GameObject.DestroyImmediate(tank);
        host.Step(5);
        Assert.Equal(new Vector3(1f, 2f, -10f), cam.transform.position);
    }
}
