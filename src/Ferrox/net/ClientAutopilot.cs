using System.Numerics;

namespace Ferrox.Net;

/// <summary>
/// The scripted player's hands on a networked match (<c>--join</c> with <c>--autoplay</c> or <c>--headless</c>): from
/// what the client's world draws it chases the nearest other tank within <see cref="ChaseRange"/>, aims at it, backs
/// off when closer than <see cref="TooClose"/> and fires while it faces it within <see cref="FireRange"/>; with nobody
/// near it drives for the nearest pickup, and it keeps off the borders. Short of rounds (fewer than the local scripted
/// player's <see cref="Ferrox.Match.Autopilot.LowAmmunition"/>) it leaves the fight for the nearest ammunition feed in
/// view, as the local one does. No allocation per tick.
/// </summary>
public sealed class ClientAutopilot
{
    public const float ChaseRange = 22f;
    public const float FireRange = 12f;
    public const float TooClose = 6f;
    private const float BorderMargin = 3f;
    private const float FireCosine = 0.9f;

    private Vector2 _wander = Vector2.UnitY;

    /// <summary>This tick's controls for <paramref name="world"/>'s own tank.</summary>
    public ClientControls Next(ClientWorld world)
    {
        if (world.OwnPosition is not Vector2 pos) return new ClientControls(Vector2.Zero, Vector2.Zero, false);
        ushort own = world.OwnTankId;
        if (world.OwnGauges is { } g && g.Rounds < Ferrox.Match.Autopilot.LowAmmunition && NearestPickup(world, pos, AmmunitionFeed) is Vector2 feed)
        {
            return new ClientControls(Kept(world, pos, Vector2.Distance(feed, pos) > 0.5f ? Vector2.Normalize(feed - pos) : _wander), Vector2.Zero, false);
        }

        Vector2? enemy = null;
        float best = ChaseRange * ChaseRange;
        foreach ((ushort id, PuppetTank tank) in world.Tanks)
        {
            if (id == own) continue;
            var at = new Vector2(tank.transform.position.X, tank.transform.position.Y);
            float d = Vector2.DistanceSquared(at, pos);
            if (d < best)
            {
                best = d;
                enemy = at;
            }
        }

        Vector2 drive;
        Vector2 aim = Vector2.Zero;
        bool fire = false;
        if (enemy is Vector2 target)
        {
            Vector2 to = target - pos;
            float len = to.Length();
            Vector2 dir = len > 1e-3f ? to / len : Vector2.UnitY;
            drive = len < TooClose ? -dir : dir;
            aim = dir;
            float degrees = world.Prediction.DrawnDegrees * (MathF.PI / 180f);
            var facing = new Vector2(-MathF.Sin(degrees), MathF.Cos(degrees));
            fire = len < FireRange && Vector2.Dot(facing, dir) >= FireCosine;
        }
        else
        {
            drive = NearestPickup(world, pos) is Vector2 p && Vector2.Distance(p, pos) > 0.5f ? Vector2.Normalize(p - pos) : _wander;
        }

        return new ClientControls(Kept(world, pos, drive), aim, fire);
    }

    // The pickup kind of ammunition feed in a snapshot; 0 stands for any pickup.
    private const byte AmmunitionFeed = 1;

    // Off the borders: near one, the drive turns away from it.
    private Vector2 Kept(ClientWorld world, Vector2 pos, Vector2 drive)
    {
        float[]? b = world.Prediction.Bounds;
        if (b is not { Length: >= 4 }) return drive;
        Vector2 push = Vector2.Zero;
        if (pos.X > b[0] - BorderMargin) push.X -= 1f;
        if (pos.X < b[1] + BorderMargin) push.X += 1f;
        if (pos.Y > b[2] - BorderMargin) push.Y -= 1f;
        if (pos.Y < b[3] + BorderMargin) push.Y += 1f;
        if (push == Vector2.Zero) return drive;
        drive = Vector2.Normalize(drive + push * 2f);
        _wander = drive;
        return drive;
    }

    private static Vector2? NearestPickup(ClientWorld world, Vector2 pos, byte kind = 0)
    {
        Vector2? best = null;
        float bestD = float.PositiveInfinity;
        foreach (WireEntity e in world.State.Values)
        {
            if (e.Kind != WireEntityKind.Pickup || (kind != 0 && e.PickupKind != kind)) continue;
            var at = new Vector2(e.X, e.Y);
            float d = Vector2.DistanceSquared(at, pos);
            if (d < bestD)
            {
                bestD = d;
                best = at;
            }
        }

        return best;
    }
}
