using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

public sealed class SteadyLerpTests
{
    // The ends are exact (the camera clamps its blend to 1 and must land on its goal), the middle is the middle.
    [Theory]
    [InlineData(-3.25f, 7.5f, 0f, -3.25f)]
    [InlineData(-3.25f, 7.5f, 1f, 7.5f)]
    [InlineData(-3.25f, 7.5f, 0.5f, 2.125f)]
    [InlineData(2f, 2f, 0.3f, 2f)]
    public void A_blend_lands_on_its_ends_and_between_them(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, SteadyLerp.Lerp(a, b, t));
        Assert.Equal(new Vector2(expected, -expected), SteadyLerp.Lerp(new Vector2(a, -a), new Vector2(b, -b), t));
        Assert.Equal(new Vector3(expected, -expected, 0f), SteadyLerp.Lerp(new Vector3(a, -a, 0f), new Vector3(b, -b, 0f), t));
    }

    // A turn blends the shorter way round: a goal given as the negated quaternion (the same rotation) turns the same.
    [Fact]
    public void A_rotation_blend_takes_the_shorter_way_and_stays_a_unit_rotation()
    {
        Quaternion from = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        Quaternion to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.6f);
        Quaternion plain = SteadyLerp.Lerp(from, to, 0.25f);
        Quaternion negated = SteadyLerp.Lerp(from, Quaternion.Negate(to), 0.25f);

        Assert.Equal(plain, negated);
        Assert.Equal(1f, plain.Length(), 5);
        float angle = 2f * MathF.Atan2(plain.Z, plain.W);
        Assert.InRange(angle, 0.2f, 2.6f);
        Assert.Equal(from, SteadyLerp.Lerp(from, to, 0f));
    }
}
