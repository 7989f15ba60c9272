using System.Buffers.Binary;
using System.Text;

namespace TamsorGames.Platform.Desktop;

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF shared library,
/// including the functions it keeps internal (not exported for dynamic linking). A value is the symbol's
/// offset from the library's load address.</summary>
internal static class ElfSymbols
{
    const int SymbolTableType = 2; // SHT_SYMTAB
    const int SectionHeaderSize = 64, SymbolSize = 24;

    /// <summary>The values of those of <paramref name="names"/> the file defines. When it defines none of them
    /// because there is no table to read, <paramref name="whyNone"/> says why (the file cannot be read, is not a
    /// 64-bit little-endian ELF file, is cut short, or carries no symbol table, as a stripped library does);
    /// otherwise it is null.</summary>
    public static Dictionary<string, ulong> Find(string path, out string? whyNone, params string[] names)
    {
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            whyNone = $"{path} cannot be read: {e.Message.TrimEnd('.')}";
            return found;
        }
        string? problem;
        try { problem = Scan(file, names, wanted, found); }
        catch (ArgumentOutOfRangeException)
        {
            found.Clear();
            problem = "is cut short or damaged (a header points outside the file)";
        }
        whyNone = problem == null ? null : $"{path} {problem}";
        return found;
    }

    // Null when the file has a symbol table, otherwise what is wrong with it.
    static string? Scan(ReadOnlySpan<byte> file, string[] names, byte[][] wanted, Dictionary<string, ulong> found)
    {
        // "\x7FELF", 64-bit, little-endian
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1) return "is not a 64-bit little-endian ELF file";
        long sectionsAt = (long)U64(file, 0x28);
        int sectionCount = U16(file, 0x3C);
        bool hasTable = false;
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(file, sectionsAt + (long)i * SectionHeaderSize, SectionHeaderSize);
            if (U32(header, 4) != SymbolTableType) continue;
            hasTable = true;
            var symbols = Slice(file, (long)U64(header, 24), (long)U64(header, 32));
            var stringsHeader = Slice(file, sectionsAt + (long)U32(header, 40) * SectionHeaderSize, SectionHeaderSize);
            var strings = Slice(file, (long)U64(stringsHeader, 24), (long)U64(stringsHeader, 32));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                ulong value = U64(symbol, 8);
                if (value == 0) continue; // undefined here
                // Compared as bytes: a library has thousands of symbols, and only a few names are wanted.
                var name = NameAt(strings, (int)U32(symbol, 0));
                for (int n = 0; n < names.Length; n++)
                    if (name.SequenceEqual(wanted[n])) found[names[n]] = value;
            }
        }
        return hasTable ? null : "carries no symbol table (it is stripped)";
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long start, long length)
    {
        if (start < 0 || length < 0 || start + length > file.Length) throw new ArgumentOutOfRangeException(nameof(start));
        return file.Slice((int)start, (int)length);
    }

    static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> strings, int at)
    {
        if (at >= strings.Length) return default;
        var rest = strings[at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
