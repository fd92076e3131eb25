using System.IO.Compression;
using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// A match's input, tick by tick, keeping only changes: the frame of the request tick in full, then for each later
/// tick that differs from the one before it, the ticks skipped since the last change and the fields that changed.
/// Stored deflated (a held key or a still pointer costs nothing per tick).
/// </summary>
public sealed class InputTrack
{
    // Change mask bits of one record.
    internal const byte HeldBit = 1, PressedBit = 2, TypedBit = 4, PositionBit = 8, ButtonsBit = 16, DriveBit = 32, AimBit = 64;
    internal const byte AllBits = HeldBit | PressedBit | TypedBit | PositionBit | ButtonsBit | DriveBit | AimBit;

    /// <summary>
    /// The most characters one tick takes: far more than a hand types in a tick (a stalled frame's backlog included); the
    /// rest of a larger burst is dropped before the game sees it, so a recording never holds more.
    /// </summary>
    public const int MaxTypedPerTick = 64;

    /// <summary>The most bytes a packed track may unpack to: a track of <see cref="MatchRecording.MaxTicks"/> ticks with the pointer moving every tick fits.</summary>
    public const long MaxInflatedBytes = 16L * 1024 * 1024;

    /// <summary>The most keys one tick can hold or press: every key the game knows, once.</summary>
    public static int MaxKeysPerTick => Enum.GetValues<Key>().Length;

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
    /// Rounds the frame's pointer position, drive and aim directions to the track's steps, and keeps the first
    /// <see cref="MaxTypedPerTick"/> characters typed. The recorder applies it to the live frame before the game reads
    /// it, so what is recorded is exactly what the game saw.
    /// </summary>
    public static void Quantize(InputFrame frame)
    {
        if (frame.Typed.Count > MaxTypedPerTick) frame.Typed.RemoveRange(MaxTypedPerTick, frame.Typed.Count - MaxTypedPerTick);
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
                int n = Math.Min(frame.Typed.Count, MaxTypedPerTick);
                _writer.Write7BitEncodedInt(n);
                for (int i = 0; i < n; i++) _writer.Write7BitEncodedInt(frame.Typed[i]);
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

    // Positions beyond ±2^28 steps are no canvas position; they are held there rather than wrapped.
    private static int Step(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * PointerSteps), -(1 << 28), 1 << 28) : 0;

    private static int DriveStep(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * DriveSteps), -DriveSteps, DriveSteps) : 0;

    private static int Zig(int v) => (v << 1) ^ (v >> 31);

    internal static int Unzig(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    private void WriteKeys(HashSet<Key> keys)
    {
        _writer.Write7BitEncodedInt(keys.Count);
        // Sorted, so one set of keys always writes the same bytes.
        foreach (Key k in keys.Order()) _writer.Write7BitEncodedInt((int)k);
    }

    private static byte Buttons(InputFrame f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.PointerDown ? 2 : 0) | (f.PointerUp ? 4 : 0) | (f.FireHeld ? 8 : 0));

    internal static void SetButtons(InputFrame f, byte b)
    {
        f.PointerHeld = (b & 1) != 0;
        f.PointerDown = (b & 2) != 0;
        f.PointerUp = (b & 4) != 0;
        f.FireHeld = (b & 8) != 0;
    }
}
