/*
 * Checks how a GameObject's transform turns angles, scale and parenting into world values. Angles
 * are in degrees, and computed floats are compared to a few decimals because the rotation
 * arithmetic rounds. The last two tests build small parent and child trees and also look children
 * up by name.
 */
using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, -90f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, -1f, 0f)]
    [InlineData(0f, 0f, 180f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    public void The_up_axis_follows_a_turn_about_z(float x, float y, float z, float upX, float upY)
    {
        var o = new GameObject();
        o.transform.eulerAngles = new Vector3(x, y, z);
        // A turn of -90 degrees about z takes up from (0, 1) to (1, 0), so positive angles turn
        // counterclockwise.
        Assert.Equal(upX, o.transform.up.X, 5);
        Assert.Equal(upY, o.transform.up.Y, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 120f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var o = new GameObject();
        o.transform.eulerAngles = new Vector3(x, y, z);
        // Angles read back within 0 to 360, so 270 must not return as -90, though both mean the
        // same turn.
        Vector3 e = o.transform.eulerAngles;
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale_and_keeps_its_world_place_when_reparented()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.SetParent(parent, worldPositionStays: false);
        // The parent's scale makes this (2, 0, 0), its quarter turn makes that (0, 2, 0), and its
        // position moves it to (10, 2, 0).
        child.transform.localPosition = new Vector3(1, 0, 0);

        Assert.Equal(10f, child.transform.position.X, 4);
        Assert.Equal(2f, child.transform.position.Y, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.transform.lossyScale);

        // Without the flag the world place is kept, so the local values have to change to make up
        // for the lost parent.
        child.SetParent(null);
        Assert.Equal(10f, child.transform.position.X, 4);
        Assert.Equal(2f, child.transform.position.Y, 4);
        Assert.Same(child, parent.FindChild("c") ?? child);
        Assert.Null(parent.FindChild("c"));
    }

    [Fact]
    public void Find_child_walks_a_path_of_names()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.SetParent(a);
        var c = new GameObject("c");
        c.SetParent(b);
        Assert.Same(c, a.FindChild("b/c"));
        // A bare name is matched against direct children only; the grandchild c needs the path
        // through b.
        Assert.Null(a.FindChild("c"));
    }
}
