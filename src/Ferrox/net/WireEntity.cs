using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// One entity as a snapshot carries it, by its net id (1..65535, stable for the entity's life). A tank has position,
/// rotation and turret aim (degrees), health and its ceiling, and its look: tank type, skin, level, the person flag, the
/// spawn shield (up, and going: in its last blinking part) and a name id (named by a <see cref="ServerEventKind.Name"/> event). A bullet has position, velocity (world units per
/// second) and the net id of the tank that fired it. A pickup has position and its kind (the pickup's tag index).
/// A delta carries only the groups of fields in <see cref="Mask"/>: the ones that changed since the acknowledged
/// snapshot, every group when the client has not seen the entity.
/// </summary>
public record struct WireEntity
{
    /// <summary>Position group (every kind).</summary>
    public const byte PositionBit = 1;

    /// <summary>Tank: rotation and aim. Bullet: velocity.</summary>
    public const byte MotionBit = 2;

    /// <summary>Tank: health and ceiling. Bullet: owner.</summary>
    public const byte StateBit = 4;

    /// <summary>Tank: type, skin, level, person and shield flags, name id. Pickup: kind.</summary>
    public const byte LookBit = 8;

    public ushort Id;
    public WireEntityKind Kind;
    public byte Mask;
    public float X, Y;

    /// <summary>Tank body rotation and turret aim, degrees, kept in 0..360 at 360/65536 steps.</summary>
    public float Rotation, Aim;

    public float Health, MaxHealth;
    public byte TankType, Skin, Level;
    public bool Person;

    /// <summary>The tank's spawn shield is up; <see cref="ShieldGoing"/>: in its last, blinking part.</summary>
    public bool Shielded, ShieldGoing;

    public ushort NameId;
    public float VelX, VelY;
    public ushort Owner;
    public byte PickupKind;

    /// <summary>Every group an entity of <paramref name="kind"/> has.</summary>
    public static byte FullMask(WireEntityKind kind) => kind switch
    {
        WireEntityKind.Tank => PositionBit | MotionBit | StateBit | LookBit,
        WireEntityKind.Bullet => PositionBit | MotionBit | StateBit,
        WireEntityKind.Pickup => PositionBit | LookBit,
        _ => 0,
    };

    /// <summary>The entity with its angles at wire precision, the form both sides keep as a delta's base.</summary>
    public readonly WireEntity Quantized()
    {
        WireEntity e = this;
        e.Rotation = AngleFrom(AngleTo(Rotation));
        e.Aim = AngleFrom(AngleTo(Aim));
        return e;
    }

    /// <summary>The groups in which this entity differs from <paramref name="old"/> (both quantized).</summary>
    public readonly byte ChangedSince(in WireEntity old)
    {
        byte m = 0;
        if (X != old.X || Y != old.Y) m |= PositionBit;
        switch (Kind)
        {
            case WireEntityKind.Tank:
                if (Rotation != old.Rotation || Aim != old.Aim) m |= MotionBit;
                if (Health != old.Health || MaxHealth != old.MaxHealth) m |= StateBit;
                if (TankType != old.TankType || Skin != old.Skin || Level != old.Level || Person != old.Person || NameId != old.NameId
                    || Shielded != old.Shielded || ShieldGoing != old.ShieldGoing)
                    m |= LookBit;
                break;
            case WireEntityKind.Bullet:
                if (VelX != old.VelX || VelY != old.VelY) m |= MotionBit;
                if (Owner != old.Owner) m |= StateBit;
                break;
            case WireEntityKind.Pickup:
                if (PickupKind != old.PickupKind) m |= LookBit;
                break;
        }

        return m;
    }

    /// <summary>This entity's groups in <see cref="Mask"/> laid over <paramref name="old"/>.</summary>
    public readonly WireEntity Over(in WireEntity old)
    {
        WireEntity e = old;
        e.Id = Id;
        e.Kind = Kind;
        e.Mask = 0;
        if ((Mask & PositionBit) != 0) { e.X = X; e.Y = Y; }
        switch (Kind)
        {
            case WireEntityKind.Tank:
                if ((Mask & MotionBit) != 0) { e.Rotation = Rotation; e.Aim = Aim; }
                if ((Mask & StateBit) != 0) { e.Health = Health; e.MaxHealth = MaxHealth; }
                if ((Mask & LookBit) != 0) { e.TankType = TankType; e.Skin = Skin; e.Level = Level; e.Person = Person; e.NameId = NameId; e.Shielded = Shielded; e.ShieldGoing = ShieldGoing; }
                break;
            case WireEntityKind.Bullet:
                if ((Mask & MotionBit) != 0) { e.VelX = VelX; e.VelY = VelY; }
                if ((Mask & StateBit) != 0) e.Owner = Owner;
                break;
            case WireEntityKind.Pickup:
                if ((Mask & LookBit) != 0) e.PickupKind = PickupKind;
                break;
        }

        return e;
    }

    internal readonly void Write(NetDataWriter w)
    {
        w.Put(Id);
        w.Put((byte)(((byte)Kind << 4) | Mask));
        if ((Mask & PositionBit) != 0) { w.Put(X); w.Put(Y); }
        switch (Kind)
        {
            case WireEntityKind.Tank:
                if ((Mask & MotionBit) != 0) { w.Put(AngleTo(Rotation)); w.Put(AngleTo(Aim)); }
                if ((Mask & StateBit) != 0) { w.Put(Health); w.Put(MaxHealth); }
                if ((Mask & LookBit) != 0)
                {
                    w.Put(TankType); w.Put(Skin); w.Put(Level); w.Put(Flags()); w.Put(NameId);
                }

                break;
            case WireEntityKind.Bullet:
                if ((Mask & MotionBit) != 0) { w.Put(VelX); w.Put(VelY); }
                if ((Mask & StateBit) != 0) w.Put(Owner);
                break;
            case WireEntityKind.Pickup:
                if ((Mask & LookBit) != 0) w.Put(PickupKind);
                break;
        }
    }

    internal static WireEntity Read(ref WireReader r)
    {
        var e = new WireEntity { Id = r.UShort() };
        byte head = r.Byte();
        e.Kind = (WireEntityKind)(head >> 4);
        e.Mask = (byte)(head & 0x0F);
        byte full = FullMask(e.Kind);
        if (e.Id == 0 || full == 0 || e.Mask == 0 || (e.Mask & ~full) != 0)
        {
            r.Fail();
            return e;
        }

        if ((e.Mask & PositionBit) != 0) { e.X = r.Float(); e.Y = r.Float(); }
        switch (e.Kind)
        {
            case WireEntityKind.Tank:
                if ((e.Mask & MotionBit) != 0) { e.Rotation = AngleFrom(r.UShort()); e.Aim = AngleFrom(r.UShort()); }
                if ((e.Mask & StateBit) != 0) { e.Health = r.Float(); e.MaxHealth = r.Float(); }
                if ((e.Mask & LookBit) != 0)
                {
                    e.TankType = r.Byte(); e.Skin = r.Byte(); e.Level = r.Byte();
                    byte flags = r.Byte();
                    // A flag this side does not know, or a shield going that is not up, is a malformed entity.
                    if ((flags & ~(PersonFlag | ShieldFlag | GoingFlag)) != 0 || (flags & (ShieldFlag | GoingFlag)) == GoingFlag) r.Fail();
                    e.Person = (flags & PersonFlag) != 0;
                    e.Shielded = (flags & ShieldFlag) != 0;
                    e.ShieldGoing = (flags & GoingFlag) != 0;
                    e.NameId = r.UShort();
                }

                break;
            case WireEntityKind.Bullet:
                if ((e.Mask & MotionBit) != 0) { e.VelX = r.Float(); e.VelY = r.Float(); }
                if ((e.Mask & StateBit) != 0) e.Owner = r.UShort();
                break;
            case WireEntityKind.Pickup:
                if ((e.Mask & LookBit) != 0) e.PickupKind = r.Byte();
                break;
        }

        return e;
    }

    // The tank's flags byte of the look group.
    private const byte PersonFlag = 1, ShieldFlag = 2, GoingFlag = 4;

    private readonly byte Flags() =>
        (byte)((Person ? PersonFlag : 0) | (Shielded ? ShieldFlag : 0) | (Shielded && ShieldGoing ? GoingFlag : 0));

    private static ushort AngleTo(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return (ushort)((int)MathF.Round(d * (65536f / 360f)) & 0xFFFF);
    }

    private static float AngleFrom(ushort a) => a * (360f / 65536f);
}
