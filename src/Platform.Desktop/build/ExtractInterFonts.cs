using System;
using System.IO;
using System.Text;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>Build step: writes the Inter TrueType files out of the font package's assembly as plain files,
/// with the licence that the fonts carry in their own name table, so that every build output and every
/// publish, a single-file one too, has them beside its assets. The assembly is read as data, never loaded
/// (and with no library: a build step compiles against .NET Standard). Its one manifest resource holds an index (Int32 length; then Int32 version, Int32 count and count entries
/// of {length-prefixed path, Int32 offset, Int32 size}) followed by the files, with offsets counted from the
/// end of the index.</summary>
public sealed class ExtractInterFonts : Task
{
    [Required] public string Assembly { get; set; }
    /// <summary>The font files to write, e.g. "Inter-Regular.ttf"; the first one's licence is written too.</summary>
    [Required] public string[] Files { get; set; }
    [Required] public string OutputFolder { get; set; }
    /// <summary>The name of the licence file written beside the fonts.</summary>
    [Required] public string LicenceFile { get; set; }

    public override bool Execute()
    {
        byte[] blob;
        try { blob = ReadResource(Assembly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            Log.LogError($"The Inter fonts cannot be read from {Assembly}: {e.Message}");
            return false;
        }
        if (blob == null)
        {
            Log.LogError($"The Inter fonts cannot be read from {Assembly}: it is no .NET assembly with a resource.");
            return false;
        }
        Directory.CreateDirectory(OutputFolder);
        foreach (var file in Files)
        {
            var bytes = FindFile(blob, "/Assets/" + file, out var error);
            if (bytes == null)
            {
                Log.LogError($"The font {file} cannot be read from {Assembly}: {error}.");
                return false;
            }
            File.WriteAllBytes(Path.Combine(OutputFolder, file), bytes);
            if (file == Files[0])
            {
                var licence = LicenceOf(bytes);
                if (licence == null)
                {
                    Log.LogError($"The font {file} carries no licence in its name table.");
                    return false;
                }
                File.WriteAllText(Path.Combine(OutputFolder, LicenceFile), licence);
            }
        }
        return true;
    }

    /// <summary>The first manifest resource of the assembly: the CLI header's resources directory holds each
    /// one as an Int32 length and its bytes. Null when the file is no .NET assembly or has no resource.</summary>
    static byte[] ReadResource(string assemblyPath)
    {
        var pe = File.ReadAllBytes(assemblyPath);
        if (pe.Length < 0x40 || pe[0] != 'M' || pe[1] != 'Z') return null;
        int header = I32(pe, 0x3C);
        if (header < 0 || header + 24 > pe.Length || I32(pe, header) != 0x00004550) return null; // "PE\0\0"
        int sections = U16LE(pe, header + 6), optional = header + 24, optionalSize = U16LE(pe, header + 20);
        // The data directories follow the optional header's fields: 96 bytes of them in PE32, 112 in PE32+.
        int directories = optional + (U16LE(pe, optional) == 0x20B ? 112 : 96);
        int cliRva = I32(pe, directories + 14 * 8);
        int Offset(int rva)
        {
            for (int i = 0; i < sections; i++)
            {
                int section = optional + optionalSize + 40 * i;
                int virtualAddress = I32(pe, section + 12), size = I32(pe, section + 16), raw = I32(pe, section + 20);
                if (rva >= virtualAddress && rva < virtualAddress + size) return raw + rva - virtualAddress;
            }
            return -1;
        }
        int cli = Offset(cliRva);
        if (cliRva == 0 || cli < 0) return null;
        int resources = Offset(I32(pe, cli + 24));
        if (I32(pe, cli + 28) < 4 || resources < 0) return null;
        int length = I32(pe, resources);
        if (length <= 0 || resources + 4L + length > pe.Length) return null;
        var blob = new byte[length];
        Array.Copy(pe, resources + 4, blob, 0, length);
        return blob;
    }

    static int I32(byte[] b, int at) => b[at] | (b[at + 1] << 8) | (b[at + 2] << 16) | (b[at + 3] << 24);
    static int U16LE(byte[] b, int at) => b[at] | (b[at + 1] << 8);

    static byte[] FindFile(byte[] data, string path, out string error)
    {
        error = null;
        using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        try
        {
            int indexLength = r.ReadInt32();
            long dataStart = 4 + (long)indexLength;
            r.ReadInt32(); // index version
            int count = r.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string entry = r.ReadString();
                int offset = r.ReadInt32(), size = r.ReadInt32();
                if (entry != path) continue;
                if (offset < 0 || size <= 0 || dataStart + offset + size > data.Length) { error = $"{path} lies outside the resource"; return null; }
                var file = new byte[size];
                Array.Copy(data, dataStart + offset, file, 0, size);
                return file;
            }
            error = $"{path} is not in the resource";
        }
        catch (EndOfStreamException)
        {
            error = "the resource index is cut short";
        }
        return null;
    }

    /// <summary>The copyright, licence and licence address the font states in its name table (ids 0, 13, 14),
    /// or null when it states no licence.</summary>
    static string LicenceOf(byte[] ttf)
    {
        int tables = U16(ttf, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(ttf, record, 4) != "name") continue;
            int table = (int)U32(ttf, record + 8);
            int count = U16(ttf, table + 2), strings = table + U16(ttf, table + 4);
            string copyright = null, licence = null, address = null;
            for (int n = 0; n < count; n++)
            {
                int at = table + 6 + 12 * n;
                // The Windows English names, in UTF-16 big-endian.
                if (U16(ttf, at) != 3 || U16(ttf, at + 2) != 1 || U16(ttf, at + 4) != 0x409) continue;
                var text = Encoding.BigEndianUnicode.GetString(ttf, strings + U16(ttf, at + 10), U16(ttf, at + 8));
                switch (U16(ttf, at + 6))
                {
                    case 0: copyright = text; break;
                    case 13: licence = text; break;
                    case 14: address = text; break;
                }
            }
            if (licence == null) return null;
            return $"The Inter fonts (Inter-*.ttf beside this file), as their name table states:\n\n{copyright}\n\n{licence}\n{address}\n";
        }
        return null;
    }

    static int U16(byte[] b, int at) => (b[at] << 8) | b[at + 1];
    static uint U32(byte[] b, int at) => ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
}
