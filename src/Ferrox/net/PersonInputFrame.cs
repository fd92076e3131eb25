namespace Ferrox.Net;

/// <summary>
/// One tick of a person's input: drive and aim as stick vectors (each length at most 1 once clamped; the server clamps
/// whatever arrives) and the fire button. On the wire each axis is a signed byte (1/127 steps), so a client that
/// predicts its own tank predicts with <see cref="Quantized"/>, the value the server will apply.
/// </summary>
public readonly record struct PersonInputFrame(int Tick, float DriveX, float DriveY, float AimX, float AimY, bool Fire)
{
    /// <summary>The frame as the server receives it: each axis rounded to 1/127 and kept in -1..1.</summary>
    public PersonInputFrame Quantized() =>
        new(Tick, FromByte(ToByte(DriveX)), FromByte(ToByte(DriveY)), FromByte(ToByte(AimX)), FromByte(ToByte(AimY)), Fire);

    /// <summary>The frame with drive and aim vectors no longer than 1 (a longer one keeps its direction).</summary>
    public PersonInputFrame Clamped()
    {
        (float dx, float dy) = ClampLength(DriveX, DriveY);
        (float ax, float ay) = ClampLength(AimX, AimY);
        return new PersonInputFrame(Tick, dx, dy, ax, ay, Fire);
    }

    internal static sbyte ToByte(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);
    }

    internal static float FromByte(sbyte b) => Math.Clamp(b / 127f, -1f, 1f);

    private static (float, float) ClampLength(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return (0f, 0f);
        float len = MathF.Sqrt(x * x + y * y);
        return len > 1f ? (x / len, y / len) : (x, y);
    }
}
