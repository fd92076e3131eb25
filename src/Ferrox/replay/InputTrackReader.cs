using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// Reads a packed <see cref="InputTrack"/> as a replay advances: one frame, the input of the tick reached, with each
/// recorded change applied in place as its tick comes. Nothing is kept per tick, so what a track can make the reader
/// hold is one tick's input at most (the track's own caps: <see cref="InputTrack.MaxKeysPerTick"/> keys held and
/// pressed, <see cref="InputTrack.MaxTypedPerTick"/> characters typed), however long it is. The inflated track is
/// read through a limit of <see cref="InputTrack.MaxInflatedBytes"/>. Throws <see cref="InvalidDataException"/> at
/// the first record that does not make a track of the given number of ticks.
/// </summary>
public sealed class InputTrackReader : IDisposable
{
    private readonly DeflateStream _deflate;
    private readonly BinaryReader _reader;
    private readonly long _ticks;
    private readonly int _maxKeys;
    private int _x, _y;
    private bool _first = true;
    private bool _ended;

    /// <param name="packed">The deflated track (<see cref="InputTrack.Packed"/>).</param>
    /// <param name="ticks">Ticks the track must cover (changes at tick 0 .. ticks − 1).</param>
    public InputTrackReader(ReadOnlyMemory<byte> packed, long ticks)
    {
        _ticks = ticks;
        _maxKeys = InputTrack.MaxKeysPerTick;
        ArraySegment<byte> bytes = MemoryMarshal.TryGetArray(packed, out ArraySegment<byte> segment) ? segment : new ArraySegment<byte>(packed.ToArray());
        _deflate = new DeflateStream(new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false), CompressionMode.Decompress);
        // Buffered: the records are read a byte at a time.
        _reader = new BinaryReader(new BufferedStream(new CappedReadStream(_deflate, InputTrack.MaxInflatedBytes), 1 << 16));
        NextChange = ReadGap();
        if (ticks > 0 && NextChange != 0) throw new InvalidDataException("no input for the first tick");
    }

    /// <summary>The input of the last tick <see cref="AdvanceTo"/> reached (empty before the first).</summary>
    public InputFrame Current { get; } = new();

    /// <summary>The tick of the next change not yet applied, or <see cref="long.MaxValue"/> once none is left.</summary>
    public long NextChange { get; private set; }

    /// <summary>Changes applied so far.</summary>
    public long ChangesRead { get; private set; }

    /// <summary>Applies every change up to and including <paramref name="tick"/> to <see cref="Current"/>.</summary>
    public void AdvanceTo(long tick)
    {
        while (NextChange <= tick)
        {
            ReadChange();
            ChangesRead++;
            long gap = ReadGap();
            NextChange = gap == long.MaxValue ? long.MaxValue : NextChange + gap;
        }
    }

    /// <summary>Reads the whole track once, keeping nothing; throws <see cref="InvalidDataException"/> where it is wrong.</summary>
    public static void Check(ReadOnlyMemory<byte> packed, long ticks)
    {
        using var reader = new InputTrackReader(packed, ticks);
        reader.AdvanceTo(long.MaxValue - 1);
    }

    public void Dispose()
    {
        _reader.Dispose();
        _deflate.Dispose();
    }

    // The ticks to the next change (from the change before it), or long.MaxValue at the end of the track.
    private long ReadGap()
    {
        if (_ended) return long.MaxValue;
        long gap;
        try
        {
            gap = _reader.Read7BitEncodedInt64();
        }
        catch (EndOfStreamException)
        {
            _ended = true;
            return long.MaxValue;
        }

        if (gap < 0 || (!_first && gap == 0)) throw new InvalidDataException("an input change out of order");
        long at = _first ? gap : NextChange + gap;
        if (at >= _ticks || at < 0) throw new InvalidDataException("an input change after the last tick");
        _first = false;
        return gap;
    }

    private void ReadChange()
    {
        InputFrame frame = Current;
        byte mask = _reader.ReadByte();
        if ((mask & ~InputTrack.AllBits) != 0) throw new InvalidDataException("an unknown input field");
        if ((mask & InputTrack.HeldBit) != 0) ReadKeys(frame.Held);
        if ((mask & InputTrack.PressedBit) != 0) ReadKeys(frame.Pressed);
        if ((mask & InputTrack.TypedBit) != 0)
        {
            int n = _reader.Read7BitEncodedInt();
            if (n < 0 || n > InputTrack.MaxTypedPerTick) throw new InvalidDataException("more typed characters in one tick than a player types");
            frame.Typed.Clear();
            for (int i = 0; i < n; i++)
            {
                int c = _reader.Read7BitEncodedInt();
                if (c is < 0 or > 0x10FFFF) throw new InvalidDataException("a typed character that is no character");
                frame.Typed.Add(c);
            }
        }

        if ((mask & InputTrack.PositionBit) != 0)
        {
            _x = unchecked(_x + InputTrack.Unzig(_reader.Read7BitEncodedInt()));
            _y = unchecked(_y + InputTrack.Unzig(_reader.Read7BitEncodedInt()));
            frame.PointerPosition = new Vector2(_x / InputTrack.PointerSteps, _y / InputTrack.PointerSteps);
        }

        if ((mask & InputTrack.ButtonsBit) != 0) InputTrack.SetButtons(frame, _reader.ReadByte());
        if ((mask & InputTrack.DriveBit) != 0)
        {
            float dx = _reader.ReadInt16() / InputTrack.DriveSteps, dy = _reader.ReadInt16() / InputTrack.DriveSteps;
            if (Math.Abs(dx) > 1f || Math.Abs(dy) > 1f) throw new InvalidDataException("a drive direction beyond full");
            frame.Drive = new Vector2(dx, dy);
        }

        if ((mask & InputTrack.AimBit) != 0)
        {
            float ax = _reader.ReadInt16() / InputTrack.DriveSteps, ay = _reader.ReadInt16() / InputTrack.DriveSteps;
            if (Math.Abs(ax) > 1f || Math.Abs(ay) > 1f) throw new InvalidDataException("an aim direction beyond full");
            frame.Aim = new Vector2(ax, ay);
        }
    }

    private void ReadKeys(HashSet<Key> keys)
    {
        int n = _reader.Read7BitEncodedInt();
        if (n < 0 || n > _maxKeys) throw new InvalidDataException("more keys in one tick than the keyboard has");
        keys.Clear();
        for (int i = 0; i < n; i++)
        {
            int k = _reader.Read7BitEncodedInt();
            if (!Enum.IsDefined((Key)k)) throw new InvalidDataException("a key the game does not know");
            if (!keys.Add((Key)k)) throw new InvalidDataException("a key twice in one tick");
        }
    }

    /// <summary>Passes reads through until <c>limit</c> bytes have come, then refuses the track (a deflate bomb).</summary>
    private sealed class CappedReadStream(Stream inner, long limit) : Stream
    {
        private long _read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            _read += n;
            if (_read > limit) throw new InvalidDataException("its input unpacks to more than " + (limit >> 20) + " MB");
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
