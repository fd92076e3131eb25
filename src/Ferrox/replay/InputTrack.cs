using System.IO.Compression;
using System.Numerics;
using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// A match's input, tick by tick, keeping only changes: the frame of the request tick in full, then for each later
/// tick that differs from the one before it, the ticks skipped since the last change and the fields that changed.
/// Stored deflated (a held key or a still pointer costs nothing per tick).
/// </summary>
public sealed class InputTrack
{
    // Change mask bits of one record.
    private const byte HeldBit = 1, PressedBit = 2, TypedBit = 4, PositionBit = 8, ButtonsBit = 16, DriveBit = 32, AimBit = 64;
    private const byte AllBits = HeldBit | PressedBit | TypedBit | PositionBit | ButtonsBit | DriveBit | AimBit;
    private const int MaxKeysPerFrame = 256;
    private const int MaxTypedPerFrame = 4096;

    /// <summary>Steps per canvas pixel the pointer position is kept to (a quarter pixel: finer than any window's pixel).</summary>
    public const float PointerSteps = 4f;

    /// <summary>Steps per unit the drive and aim directions are kept to (each axis runs −1..1; a gamepad stick reads finer than a hand).</summary>
    public const float DriveSteps = 1024f;

    private readonly MemoryStream _raw = new();
    private readonly BinaryWriter _writer;
    private readonly InputFrame _last = new();
    private long _ticks;
    private long _lastChange;
    private int _lastX, _lastY;

    public InputTrack() => _writer = new BinaryWriter(_raw);

    /// <summary>Ticks added so far.</summary>
    public long Ticks => _ticks;

    /// <summary>
    /// Rounds the frame's pointer position, drive and aim directions to the track's steps. The recorder applies it to the live
    /// frame before the game reads it, so what is recorded is exactly what the game saw.
    /// </summary>
    public static void Quantize(InputFrame frame)
    {
        Vector2 p = frame.PointerPosition;
        frame.PointerPosition = new Vector2(Step(p.X) / PointerSteps, Step(p.Y) / PointerSteps);
        Vector2 d = frame.Drive;
        frame.Drive = new Vector2(DriveStep(d.X) / DriveSteps, DriveStep(d.Y) / DriveSteps);
        Vector2 a = frame.Aim;
        frame.Aim = new Vector2(DriveStep(a.X) / DriveSteps, DriveStep(a.Y) / DriveSteps);
    }

    /// <summary>Appends one tick's input (the first call is the request tick); the pointer position is kept to <see cref="PointerSteps"/>.</summary>
    public void Add(InputFrame frame)
    {
        byte mask = 0;
        if (_ticks == 0 || !_last.Held.SetEquals(frame.Held)) mask |= HeldBit;
        if (_ticks == 0 || !_last.Pressed.SetEquals(frame.Pressed)) mask |= PressedBit;
        if (_ticks == 0 || !_last.Typed.SequenceEqual(frame.Typed)) mask |= TypedBit;
        if (_ticks == 0 || _last.PointerPosition != frame.PointerPosition) mask |= PositionBit;
        if (_ticks == 0 || Buttons(_last) != Buttons(frame)) mask |= ButtonsBit;
        if (_ticks == 0 || _last.Drive != frame.Drive) mask |= DriveBit;
        if (_ticks == 0 || _last.Aim != frame.Aim) mask |= AimBit;
        if (mask != 0)
        {
            _writer.Write7BitEncodedInt64(_ticks - _lastChange);
            _writer.Write(mask);
            if ((mask & HeldBit) != 0) WriteKeys(frame.Held);
            if ((mask & PressedBit) != 0) WriteKeys(frame.Pressed);
            if ((mask & TypedBit) != 0)
            {
                _writer.Write7BitEncodedInt(frame.Typed.Count);
                foreach (int c in frame.Typed) _writer.Write7BitEncodedInt(c);
            }

            if ((mask & PositionBit) != 0)
            {
                // Steps from the last position written, zigzagged: a moving mouse costs a byte or two an axis.
                int x = Step(frame.PointerPosition.X), y = Step(frame.PointerPosition.Y);
                _writer.Write7BitEncodedInt(Zig(x - _lastX));
                _writer.Write7BitEncodedInt(Zig(y - _lastY));
                (_lastX, _lastY) = (x, y);
            }

            if ((mask & ButtonsBit) != 0) _writer.Write(Buttons(frame));
            if ((mask & DriveBit) != 0)
            {
                _writer.Write((short)DriveStep(frame.Drive.X));
                _writer.Write((short)DriveStep(frame.Drive.Y));
            }

            if ((mask & AimBit) != 0)
            {
                _writer.Write((short)DriveStep(frame.Aim.X));
                _writer.Write((short)DriveStep(frame.Aim.Y));
            }

            _lastChange = _ticks;
            _last.CopyFrom(frame);
        }

        _ticks++;
    }

    /// <summary>The changes so far, deflated.</summary>
    public byte[] Packed()
    {
        _writer.Flush();
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(_raw.GetBuffer(), 0, (int)_raw.Length);
        }

        return packed.ToArray();
    }

    /// <summary>
    /// Unpacks <paramref name="packed"/> into the frames of the ticks that changed, by tick index (0 is the request
    /// tick). Throws <see cref="InvalidDataException"/> when the data does not make a track of <paramref name="ticks"/> ticks.
    /// </summary>
    public static SortedList<long, InputFrame> Unpack(byte[] packed, long ticks)
    {
        var changes = new SortedList<long, InputFrame>();
        using var deflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
        using var reader = new BinaryReader(deflate);
        var current = new InputFrame();
        int x = 0, y = 0;
        long tick = 0;
        bool first = true;
        while (true)
        {
            long gap;
            try
            {
                gap = reader.Read7BitEncodedInt64();
            }
            catch (EndOfStreamException)
            {
                break;
            }

            if (gap < 0 || (!first && gap == 0)) throw new InvalidDataException("an input change out of order");
            tick += gap;
            if (tick >= ticks) throw new InvalidDataException("an input change after the last tick");
            byte mask = reader.ReadByte();
            if ((mask & ~AllBits) != 0) throw new InvalidDataException("an unknown input field");
            var frame = new InputFrame();
            frame.CopyFrom(current);
            if ((mask & HeldBit) != 0) ReadKeys(reader, frame.Held);
            if ((mask & PressedBit) != 0) ReadKeys(reader, frame.Pressed);
            if ((mask & TypedBit) != 0)
            {
                int n = reader.Read7BitEncodedInt();
                if (n < 0 || n > MaxTypedPerFrame) throw new InvalidDataException("too many typed characters in one tick");
                frame.Typed.Clear();
                for (int i = 0; i < n; i++) frame.Typed.Add(reader.Read7BitEncodedInt());
            }

            if ((mask & PositionBit) != 0)
            {
                x += Unzig(reader.Read7BitEncodedInt());
                y += Unzig(reader.Read7BitEncodedInt());
                frame.PointerPosition = new Vector2(x / PointerSteps, y / PointerSteps);
            }

            if ((mask & ButtonsBit) != 0) SetButtons(frame, reader.ReadByte());
            if ((mask & DriveBit) != 0)
            {
                float dx = reader.ReadInt16() / DriveSteps, dy = reader.ReadInt16() / DriveSteps;
                if (Math.Abs(dx) > 1f || Math.Abs(dy) > 1f) throw new InvalidDataException("a drive direction beyond full");
                frame.Drive = new Vector2(dx, dy);
            }

            if ((mask & AimBit) != 0)
            {
                float ax = reader.ReadInt16() / DriveSteps, ay = reader.ReadInt16() / DriveSteps;
                if (Math.Abs(ax) > 1f || Math.Abs(ay) > 1f) throw new InvalidDataException("an aim direction beyond full");
                frame.Aim = new Vector2(ax, ay);
            }

            changes[tick] = frame;
            current = frame;
            first = false;
        }

        if (ticks > 0 && !changes.ContainsKey(0)) throw new InvalidDataException("no input for the first tick");
        return changes;
    }

    // Positions beyond ±2^28 steps are no canvas position; they are held there rather than wrapped.
    private static int Step(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * PointerSteps), -(1 << 28), 1 << 28) : 0;

    private static int DriveStep(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * DriveSteps), -DriveSteps, DriveSteps) : 0;

    private static int Zig(int v) => (v << 1) ^ (v >> 31);

    private static int Unzig(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    private void WriteKeys(HashSet<Key> keys)
    {
        _writer.Write7BitEncodedInt(keys.Count);
        // Sorted, so one set of keys always writes the same bytes.
        foreach (Key k in keys.Order()) _writer.Write7BitEncodedInt((int)k);
    }

    private static void ReadKeys(BinaryReader reader, HashSet<Key> keys)
    {
        int n = reader.Read7BitEncodedInt();
        if (n < 0 || n > MaxKeysPerFrame) throw new InvalidDataException("too many keys in one tick");
        keys.Clear();
        for (int i = 0; i < n; i++) keys.Add((Key)reader.Read7BitEncodedInt());
    }

    private static byte Buttons(InputFrame f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.PointerDown ? 2 : 0) | (f.PointerUp ? 4 : 0) | (f.FireHeld ? 8 : 0));

    private static void SetButtons(InputFrame f, byte b)
    {
        f.PointerHeld = (b & 1) != 0;
        f.PointerDown = (b & 2) != 0;
        f.PointerUp = (b & 4) != 0;
        f.FireHeld = (b & 8) != 0;
    }
}
