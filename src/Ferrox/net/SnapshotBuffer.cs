namespace Ferrox.Net;

/// <summary>
/// The poses the server sent for each entity it shows this client (other tanks, bullets), by net id, each kept with
/// the server tick it belongs to, a short history per entity. The client draws them a little in the past
/// (<see cref="InterpolationClock"/>): <see cref="TrySample"/> blends the two poses either side of the asked tick, holds
/// the oldest before the history and carries the last one on along its last motion for at most
/// <see cref="MaxExtrapolationTicks"/> ticks when the snapshots stop (a lost packet), then holds it.
/// </summary>
public sealed class SnapshotBuffer
{
    /// <summary>Poses kept per entity: at 30 snapshots a second about a second of history.</summary>
    public const int HistoryLength = 32;

    /// <summary>Ticks past its last pose an entity is carried on along its last motion before it is held.</summary>
    public const double MaxExtrapolationTicks = 6;

    private readonly Dictionary<int, Track> _tracks = [];

    /// <summary>The net ids with at least one pose.</summary>
    public IEnumerable<int> Ids => _tracks.Keys;

    public int Count => _tracks.Count;

    public bool Contains(int id) => _tracks.ContainsKey(id);

    /// <summary>
    /// Adds the pose of entity <paramref name="id"/> at server tick <paramref name="tick"/>. A pose at a tick the history
    /// already holds replaces it; one older than the newest is put in its place in tick order (a late packet).
    /// </summary>
    public void Add(int id, long tick, PuppetPose pose)
    {
        if (!_tracks.TryGetValue(id, out Track? track))
        {
            track = new Track();
            _tracks.Add(id, track);
        }

        track.Add(tick, pose);
    }

    /// <summary>Forgets entity <paramref name="id"/> (the server removed it, or it left the view).</summary>
    public bool Remove(int id) => _tracks.Remove(id);

    public void Clear() => _tracks.Clear();

    /// <summary>The newest pose of <paramref name="id"/> and its tick.</summary>
    public bool TryNewest(int id, out long tick, out PuppetPose pose)
    {
        if (_tracks.TryGetValue(id, out Track? track) && track.Count > 0)
        {
            (tick, pose) = track.Newest;
            return true;
        }

        tick = 0;
        pose = default;
        return false;
    }

    /// <summary>The pose of entity <paramref name="id"/> at the (fractional) server tick <paramref name="tick"/>.</summary>
    public bool TrySample(int id, double tick, out PuppetPose pose)
    {
        if (!_tracks.TryGetValue(id, out Track? track) || track.Count == 0)
        {
            pose = default;
            return false;
        }

        pose = track.Sample(tick);
        return true;
    }

    private sealed class Track
    {
        private readonly long[] _ticks = new long[HistoryLength];
        private readonly PuppetPose[] _poses = new PuppetPose[HistoryLength];

        // Entries in tick order, oldest at 0; the oldest drops out when full.
        public int Count { get; private set; }

        public (long Tick, PuppetPose Pose) Newest => (_ticks[Count - 1], _poses[Count - 1]);

        public void Add(long tick, PuppetPose pose)
        {
            int at = Count;
            while (at > 0 && _ticks[at - 1] > tick) at--;
            if (at > 0 && _ticks[at - 1] == tick)
            {
                _poses[at - 1] = pose;
                return;
            }

            if (Count == HistoryLength)
            {
                if (at == 0) return; // older than everything kept
                Array.Copy(_ticks, 1, _ticks, 0, Count - 1);
                Array.Copy(_poses, 1, _poses, 0, Count - 1);
                Count--;
                at--;
            }

            Array.Copy(_ticks, at, _ticks, at + 1, Count - at);
            Array.Copy(_poses, at, _poses, at + 1, Count - at);
            _ticks[at] = tick;
            _poses[at] = pose;
            Count++;
        }

        public PuppetPose Sample(double tick)
        {
            if (tick <= _ticks[0]) return _poses[0];
            int last = Count - 1;
            if (tick >= _ticks[last])
            {
                if (last == 0) return _poses[0];
                // Carried on along the last step's motion for a few ticks, then held.
                double over = Math.Min(tick - _ticks[last], MaxExtrapolationTicks);
                double step = _ticks[last] - _ticks[last - 1];
                return PuppetPose.Lerp(_poses[last - 1], _poses[last], (float)(1.0 + over / step));
            }

            int hi = 1;
            while (_ticks[hi] < tick) hi++;
            double span = _ticks[hi] - _ticks[hi - 1];
            return PuppetPose.Lerp(_poses[hi - 1], _poses[hi], (float)((tick - _ticks[hi - 1]) / span));
        }
    }
}
