using System.Buffers.Binary;
using System.Text;

namespace Ferrox.Desktop;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF file: the addresses of functions a
/// shared library keeps to itself (raylib links GLFW in without exporting it). Null for anything else: another format,
/// a stripped library, a damaged file.
/// </summary>
public static class ElfSymbols
{
    private const int SymtabType = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value (link-time address) of each named symbol found in the file; names not found are left out.</summary>
    public static Dictionary<string, ulong>? Find(byte[] file, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(file);
        ReadOnlySpan<byte> f = file;
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return null;
        if (f[4] != 2 || f[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize != SectionHeaderSize || !Fits(f, shoff, (ulong)shnum * SectionHeaderSize)) return null;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = f.Slice((int)shoff + i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymtabType) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || !Fits(f, offset, size)) return null;
            ReadOnlySpan<byte> strHeader = f.Slice((int)shoff + (int)link * SectionHeaderSize, SectionHeaderSize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[32..]);
            if (!Fits(f, strOffset, strSize)) return null;
            ReadOnlySpan<byte> strings = f.Slice((int)strOffset, (int)strSize);

            for (ulong at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                ReadOnlySpan<byte> sym = f.Slice((int)at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }

        return found;
    }

    private static bool Fits(ReadOnlySpan<byte> f, ulong offset, ulong size) =>
        offset <= (ulong)f.Length && size <= (ulong)f.Length - offset && offset + size <= int.MaxValue;
}
