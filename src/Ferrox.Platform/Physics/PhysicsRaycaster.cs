using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ferrox.Platform.Physics;

/// <summary>
/// Ray casts on one physics world. Aether's ray cast reports hits in no set order and never a shape that contains the
/// start point, so a point query adds those and the hits are sorted by distance.
/// </summary>
internal sealed class PhysicsRaycaster
{
    // A ray with no end is cast this far (world units); the arena is about a hundred units across.
    private const float LongestRay = 100000f;

    private static readonly Comparison<RaycastHit2D> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    private readonly World _world;
    private readonly List<RaycastHit2D> _hits = [];
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private AVector2 _queryPoint;
    private Vector2 _rayOrigin;
    private Vector2 _rayDirection;
    private float _rayLength;

    public PhysicsRaycaster(World world)
    {
        _world = world;
        _pointQuery = OnPointQuery;
        _rayReport = OnRayHit;
    }

    /// <summary>See <see cref="Physics2D.RaycastAll"/>. Bodies are where the last step left them.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance)
    {
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (distance > LongestRay) distance = LongestRay;
        float length = direction.Length();
        _hits.Clear();
        _rayOrigin = origin;
        _rayDirection = length > 1e-12f ? direction / length : Vector2.Zero;
        _rayLength = distance;

        // Colliders containing the start point: the ray itself does not report them.
        _queryPoint = new AVector2(origin.X, origin.Y);
        const float half = 1e-4f;
        var box = new AABB(new AVector2(origin.X - half, origin.Y - half), new AVector2(origin.X + half, origin.Y + half));
        _world.QueryAABB(_pointQuery, ref box);

        if (length > 1e-12f && distance > 0f)
        {
            Vector2 end = origin + _rayDirection * distance;
            _world.RayCast(_rayReport, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        }

        _hits.Sort(ByDistance);
        RaycastHit2D[] result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    private bool OnPointQuery(Fixture fixture)
    {
        if (fixture.Tag is Collider c && !ContainsHit(c) && fixture.TestPoint(ref _queryPoint))
        {
            _hits.Add(new RaycastHit2D(c, _rayOrigin, -_rayDirection, 0f, 0f));
        }

        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is Collider c && !ContainsHit(c))
        {
            _hits.Add(new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction));
        }

        // Go on to the end of the ray: every hit is wanted, not only the nearest.
        return 1f;
    }

    private bool ContainsHit(Collider c)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].collider == c) return true;
        }

        return false;
    }
}
