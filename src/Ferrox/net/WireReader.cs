using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// Reads a message field by field from bytes a peer sent, never throwing: a read past the end, a text longer than
/// its limit, a number that is not finite or a count out of range turns <see cref="Ok"/> false for good and returns a
/// harmless default, so a message reader reads on and checks once at the end (<see cref="Done"/>).
/// </summary>
public ref struct WireReader
{
    private readonly NetDataReader _r;
    private bool _ok;

    public WireReader(NetDataReader reader)
    {
        _r = reader;
        _ok = true;
    }

    /// <summary>False once any read failed; stays false.</summary>
    public readonly bool Ok => _ok;

    /// <summary>Bytes not read yet.</summary>
    public readonly int Left => _ok ? _r.AvailableBytes : 0;

    /// <summary>True when every read succeeded and nothing is left over (a longer message is as wrong as a short one).</summary>
    public readonly bool Done => _ok && _r.AvailableBytes == 0;

    /// <summary>Marks the message wrong (a value out of its range).</summary>
    public void Fail() => _ok = false;

    private bool Has(int n)
    {
        if (_ok && _r.AvailableBytes >= n) return true;
        _ok = false;
        return false;
    }

    public byte Byte() => Has(1) ? _r.GetByte() : (byte)0;

    public sbyte SByte() => Has(1) ? _r.GetSByte() : (sbyte)0;

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) _ok = false;
        return b == 1;
    }

    public ushort UShort() => Has(2) ? _r.GetUShort() : (ushort)0;

    public short Short() => Has(2) ? _r.GetShort() : (short)0;

    public int Int() => Has(4) ? _r.GetInt() : 0;

    public uint UInt() => Has(4) ? _r.GetUInt() : 0u;

    public long Long() => Has(8) ? _r.GetLong() : 0L;

    /// <summary>A finite double; NaN and infinities fail the message.</summary>
    public double Double()
    {
        if (!Has(8)) return 0;
        double d = _r.GetDouble();
        if (double.IsFinite(d)) return d;
        _ok = false;
        return 0;
    }

    /// <summary>A finite float; NaN and infinities fail the message (they would poison the physics or the view).</summary>
    public float Float()
    {
        if (!Has(4)) return 0f;
        float f = _r.GetFloat();
        if (float.IsFinite(f)) return f;
        _ok = false;
        return 0f;
    }

    /// <summary>An int within <paramref name="min"/>..<paramref name="max"/>, else the message fails.</summary>
    public int IntIn(int min, int max)
    {
        int v = Int();
        if (v < min || v > max) { _ok = false; return min; }
        return v;
    }

    /// <summary>A count within 0..<paramref name="max"/> written as a ushort.</summary>
    public int Count(int max)
    {
        int n = UShort();
        if (n > max) { _ok = false; return 0; }
        return n;
    }

    /// <summary>A text written by <see cref="WireWriter.Text"/>: at most <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public string Text(int maxBytes = NetProtocol.MaxTextBytes)
    {
        int n = UShort();
        if (!_ok) return "";
        if (n > maxBytes || !Has(n)) { _ok = false; return ""; }
        var span = new ReadOnlySpan<byte>(_r.RawData, _r.Position, n);
        string s;
        try
        {
            s = WireWriter.Utf8Strict.GetString(span);
        }
        catch (System.Text.DecoderFallbackException)
        {
            _ok = false;
            return "";
        }

        _r.SkipBytes(n);
        return s;
    }
}
