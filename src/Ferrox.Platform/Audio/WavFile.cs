using System.Buffers.Binary;

namespace Ferrox.Platform.Audio;

/// <summary>Writes a clip as a RIFF WAVE file: 16-bit PCM, one channel, at the clip's own rate.</summary>
public static class WavFile
{
    /// <summary>Size of the header before the samples, in bytes.</summary>
    public const int HeaderBytes = 44;

    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        var header = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(header.AsSpan(0));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), clip.Samples[i]);
        stream.Write(data);
    }

    /// <summary>Writes the file at <paramref name="path"/>, replacing one that is there.</summary>
    public static void Write(string path, AudioClip clip)
    {
        using FileStream file = File.Create(path);
        Write(file, clip);
    }
}
