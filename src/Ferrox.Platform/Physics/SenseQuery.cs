using nkast.Aether.Physics2D.Dynamics;

namespace Ferrox.Platform.Physics;

/// <summary>
/// The triggers that name the tags they sense (<see cref="Collider.sensedTags"/>), answered by an overlap query of the
/// world's own after each step instead of being fixtures of the physics library. A wide sensing area as a fixture is a
/// contact with every box near it, tested and kept on every step, and where tanks crowd those contacts grow faster
/// than the tanks (with 420 tanks 80 % of the world's contacts were sensing areas). Here, once per tick: the solid
/// and non-solid boxes of the world go into a grid of <see cref="CellSize"/>-unit cells by centre, each queried
/// trigger looks in the cells its box reaches, and a box of a sensed tag that overlaps it (as two touching fixtures
/// would: within the library's polygon skin) and did not at the last query is an entry, told to the trigger's sensing
/// step ahead of the step's own events, in an order of where the two boxes are. A box that leaves the world and comes back, or a trigger that does, enters anew.
/// Nothing here allocates per tick once its lists have grown to the scene's size.
/// </summary>
internal sealed class SenseQuery
{
    // Cell side in world units: about half the sensing area's side, so one query looks at a handful of cells.
    private const float CellSize = 8f;

    // Buckets of the grid's hash table (a power of two); more cells than this share buckets, which only costs tests.
    private const int Buckets = 4096;

    // Two touching fixtures of the library are within both polygons' skins of each other (2 × its polygon radius).
    private const float Skin = 2f * nkast.Aether.Physics2D.Settings.PolygonRadius;

    private readonly List<Collider> _triggers = [];
    private readonly List<Box> _boxes = [];
    private readonly List<Box> _large = [];
    private readonly int[] _bucketStart = new int[Buckets + 1];
    private int[] _sorted = new int[64];
    private int[] _bucketOf = new int[64];
    private int[] _seen = new int[64];
    private readonly List<Box> _found = [];
    private readonly List<Entry> _entries = [];

    // The distinct tag lists of this tick's triggers (one, most ticks: every opponent's area names the same tags).
    private readonly List<string[]> _tagSets = [];
    private int _stamp;

    // The largest bounding half side among this tick's boxes: a query reaches that much past its own box.
    private float _maxExtent;

    /// <summary>Triggers answered here now (tests).</summary>
    public int TriggerCount => _triggers.Count;

    /// <summary>Entries told since the world began (the benchmark's comparison).</summary>
    public long EntriesTold { get; private set; }

    /// <summary>The trigger is answered here from now on (its entries start empty).</summary>
    public void Add(Collider trigger)
    {
        if (trigger.QueryIndex >= 0) return;
        trigger.QueryIndex = _triggers.Count;
        _triggers.Add(trigger);
        (trigger.Inside ??= []).Clear();
    }

    /// <summary>The trigger left the world: forgotten, and what was inside it enters anew if it comes back.</summary>
    public void Remove(Collider trigger)
    {
        int index = trigger.QueryIndex;
        if (index < 0) return;
        int last = _triggers.Count - 1;
        Collider moved = _triggers[last];
        _triggers[index] = moved;
        moved.QueryIndex = index;
        _triggers.RemoveAt(last);
        trigger.QueryIndex = -1;
        trigger.Inside?.Clear();
    }

    /// <summary>
    /// Runs the query over the world's registered <paramref name="colliders"/> (after the step, bodies where the step
    /// left them) and hands each entry to <paramref name="entered"/> as (trigger, collider), triggers in turn.
    /// </summary>
    public void Run(List<Collider> colliders, Action<Collider, Collider> entered)
    {
        if (_triggers.Count == 0) return;
        FillGrid(colliders);
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trigger = _triggers[t];
            List<(Collider Collider, int Use)> inside = trigger.Inside!;
            if (trigger.Body is not { Removed: false } holder || !holder.Body.Enabled)
            {
                // Its body is out of play (the library ends a disabled body's contacts): whatever is there enters anew.
                inside.Clear();
                continue;
            }

            Box area = BoxOf(trigger);
            FindOverlaps(trigger, area);
            for (int i = 0; i < _found.Count; i++)
            {
                Collider other = _found[i].Collider;
                if (!inside.Contains((other, other.FixtureUse))) _entries.Add(new Entry(area, _found[i]));
            }

            inside.Clear();
            for (int i = 0; i < _found.Count; i++) inside.Add((_found[i].Collider, _found[i].Collider.FixtureUse));
        }

        _found.Clear();

        // Told in an order of the arena's state alone (where the trigger and the entering box are), not of the lists'
        // history: a replay, which built its objects afresh, tells the same entries in the same order.
        if (_entries.Count > 1) _entries.Sort(EntryOrder);
        EntriesTold += _entries.Count;
        for (int i = 0; i < _entries.Count; i++) entered(_entries[i].Trigger.Collider, _entries[i].Other.Collider);
        _entries.Clear();
    }

    private static readonly Comparison<Entry> EntryOrder = static (a, b) =>
    {
        int c = a.Trigger.X.CompareTo(b.Trigger.X);
        if (c == 0) c = a.Trigger.Y.CompareTo(b.Trigger.Y);
        if (c == 0) c = a.Other.X.CompareTo(b.Other.X);
        if (c == 0) c = a.Other.Y.CompareTo(b.Other.Y);
        // Two boxes at one point (rare): by their objects' names, still nothing of the lists' history.
        if (c == 0) c = string.CompareOrdinal(a.Trigger.Collider.gameObject.name, b.Trigger.Collider.gameObject.name);
        if (c == 0) c = string.CompareOrdinal(a.Other.Collider.gameObject.name, b.Other.Collider.gameObject.name);
        return c;
    };

    private readonly record struct Entry(Box Trigger, Box Other);

    // The boxes a trigger may sense: every non-trigger collider in the library's world of a tag some trigger senses
    // (the bullets in flight, most of the world's boxes, are sensed by none), sorted into buckets by centre.
    private void FillGrid(List<Collider> colliders)
    {
        _boxes.Clear();
        _large.Clear();
        _tagSets.Clear();
        _lastTag = null;
        for (int t = 0; t < _triggers.Count; t++)
        {
            string[]? tags = _triggers[t].sensedTags;
            if (tags is not null && !_tagSets.Contains(tags)) _tagSets.Add(tags);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.isTrigger || c.Fixture is null || c.Body is not { Removed: false } pb || !pb.Body.Enabled) continue;
            if (!AnySenses(c.gameObject.tag)) continue;
            Box box = BoxOf(c);
            // Boxes wider than a cell (the arena's borders) are tried against every trigger instead of widening
            // every query to their size.
            if (box.ExtentX > CellSize || box.ExtentY > CellSize) _large.Add(box);
            else _boxes.Add(box);
        }

        int n = _boxes.Count;
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new int[size];
            _bucketOf = new int[size];
            _seen = new int[size];
            _stamp = 0;
        }

        Array.Clear(_bucketStart);
        for (int i = 0; i < n; i++)
        {
            Box b = _boxes[i];
            int bucket = Bucket(Cell(b.X), Cell(b.Y));
            _bucketOf[i] = bucket;
            _bucketStart[bucket + 1]++;
        }

        for (int k = 0; k < Buckets; k++) _bucketStart[k + 1] += _bucketStart[k];
        // A counting sort: each bucket's boxes together, in the order the colliders were registered.
        for (int i = 0; i < n; i++) _sorted[_bucketStart[_bucketOf[i]]++] = i;
        // The increments above moved each start to the next bucket's start; step them back.
        for (int k = Buckets; k > 0; k--) _bucketStart[k] = _bucketStart[k - 1];
        _bucketStart[0] = 0;
        _maxExtent = 0f;
        for (int i = 0; i < n; i++) _maxExtent = MathF.Max(_maxExtent, MathF.Max(_boxes[i].ExtentX, _boxes[i].ExtentY));
    }

    // Whether a trigger of this tick senses the tag (a queried trigger names its tags; they are read at each step).
    private bool AnySenses(string tag)
    {
        // Runs of boxes share one tag string (the bullets of a side, most of the world's boxes): the last answer holds.
        if (ReferenceEquals(tag, _lastTag)) return _lastSensed;
        _lastTag = tag;
        _lastSensed = AnySetSenses(tag);
        return _lastSensed;
    }

    private string? _lastTag;
    private bool _lastSensed;

    private bool AnySetSenses(string tag)
    {
        for (int k = 0; k < _tagSets.Count; k++)
        {
            string[] tags = _tagSets[k];
            for (int i = 0; i < tags.Length; i++)
            {
                if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
            }
        }

        return false;
    }

    // The sensed boxes overlapping the trigger's, in the order the grid holds them, into _found.
    private void FindOverlaps(Collider trigger, Box area)
    {
        _found.Clear();
        // As far as an overlap reaches: both half sides and the skin the overlap test allows (a box touching the area
        // within it is sensed, as the library senses it, wherever the cell edges fall).
        float reach = area.ExtentX + _maxExtent + Skin;
        int x0 = Cell(area.X - reach), x1 = Cell(area.X + reach);
        reach = area.ExtentY + _maxExtent + Skin;
        int y0 = Cell(area.Y - reach), y1 = Cell(area.Y + reach);
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 0;
        }

        _stamp++;
        Body own = trigger.Body!.Body;
        bool ownStatic = own.BodyType == BodyType.Static;
        for (int i = 0; i < _large.Count; i++) Try(trigger, area, own, ownStatic, _large[i]);
        for (int cy = y0; cy <= y1; cy++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int bucket = Bucket(cx, cy);
                for (int s = _bucketStart[bucket]; s < _bucketStart[bucket + 1]; s++)
                {
                    int i = _sorted[s];
                    if (_seen[i] == _stamp) continue;   // two cells of the query in one bucket
                    _seen[i] = _stamp;
                    Try(trigger, area, own, ownStatic, _boxes[i]);
                }
            }
        }
    }

    private void Try(Collider trigger, in Box area, Body own, bool ownStatic, in Box b)
    {
        Collider other = b.Collider;
        Body body = other.Body!.Body;
        // As between fixtures: never two boxes of one body, and one of the two must move.
        if (ReferenceEquals(body, own) || (ownStatic && body.BodyType == BodyType.Static)) return;
        if (!trigger.Senses(other.gameObject.tag)) return;
        if (Overlaps(area, b)) _found.Add(b);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Bucket(int cx, int cy) => (int)(((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) & (Buckets - 1);

    // The collider's box in the world: centre, half sides, the unit vector of its first side, and its bounding extents.
    // The pose the tick gave the body's object (pushed before the step, pulled back after it), not the library's body:
    // the object's pose is the match's state (a replay has the same), while the library's body carries rounding of its
    // own history (an angle never wrapped).
    private static Box BoxOf(Collider c)
    {
        ColliderShape shape = c.Shape;
        PhysicsBody pb = c.Body!;
        (float cos, float sin) = pb.Turn();
        float angle = pb.TargetAngle + shape.Angle;
        var p = new System.Numerics.Vector2(pb.TargetX, pb.TargetY);
        float x = p.X + cos * shape.CenterX - sin * shape.CenterY;
        float y = p.Y + sin * shape.CenterX + cos * shape.CenterY;
        float ux = shape.Angle == 0f ? cos : MathF.Cos(angle);
        float uy = shape.Angle == 0f ? sin : MathF.Sin(angle);
        float ex = MathF.Abs(ux) * shape.HalfX + MathF.Abs(uy) * shape.HalfY;
        float ey = MathF.Abs(uy) * shape.HalfX + MathF.Abs(ux) * shape.HalfY;
        return new Box(c, x, y, shape.HalfX, shape.HalfY, ux, uy, ex, ey);
    }

    // Separating axes of two boxes: their four side directions. Touching within the skin counts as overlapping.
    private static bool Overlaps(in Box a, in Box b)
    {
        float dx = b.X - a.X;
        float dy = b.Y - a.Y;
        if (MathF.Abs(dx) > a.ExtentX + b.ExtentX + Skin || MathF.Abs(dy) > a.ExtentY + b.ExtentY + Skin) return false;
        return Within(a, b, a.Ux, a.Uy, dx, dy) && Within(a, b, -a.Uy, a.Ux, dx, dy)
            && Within(a, b, b.Ux, b.Uy, dx, dy) && Within(a, b, -b.Uy, b.Ux, dx, dy);
    }

    private static bool Within(in Box a, in Box b, float nx, float ny, float dx, float dy)
    {
        float ra = a.HalfX * MathF.Abs(a.Ux * nx + a.Uy * ny) + a.HalfY * MathF.Abs(-a.Uy * nx + a.Ux * ny);
        float rb = b.HalfX * MathF.Abs(b.Ux * nx + b.Uy * ny) + b.HalfY * MathF.Abs(-b.Uy * nx + b.Ux * ny);
        return MathF.Abs(dx * nx + dy * ny) <= ra + rb + Skin;
    }

    private readonly record struct Box(Collider Collider, float X, float Y, float HalfX, float HalfY, float Ux, float Uy, float ExtentX, float ExtentY);
}
