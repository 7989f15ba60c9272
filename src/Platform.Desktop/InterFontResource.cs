using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace TamsorGames.Platform.Desktop;

/// <summary>Reads the Inter TrueType files out of the font package's assembly as plain data: the assembly is
/// never loaded. Its one manifest resource holds an index (Int32 length; then Int32 version, Int32 count and
/// count entries of {length-prefixed path, Int32 offset, Int32 size}) followed by the files, with offsets
/// counted from the end of the index.</summary>
public static class InterFontResource
{
    const string ResourceName = "!AvaloniaResources";

    /// <summary>Where the build copies the font assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "fonts", "Avalonia.Fonts.Inter.dll");

    /// <summary>The bytes of one file, e.g. "Inter-Regular.ttf", or null with the reason in <paramref name="error"/>.</summary>
    public static byte[] TryRead(string assemblyPath, string fileName, out string error)
    {
        error = null;
        try
        {
            if (!File.Exists(assemblyPath)) { error = $"{assemblyPath} is missing"; return null; }
            using var stream = File.OpenRead(assemblyPath);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            foreach (var handle in md.ManifestResources)
            {
                var res = md.GetManifestResource(handle);
                if (md.GetString(res.Name) != ResourceName || !res.Implementation.IsNil) continue;
                var dir = pe.PEHeaders.CorHeader!.ResourcesDirectory;
                var block = pe.GetSectionData(dir.RelativeVirtualAddress).GetReader(0, dir.Size);
                block.Offset = (int)res.Offset;
                int length = block.ReadInt32();
                var data = block.ReadBytes(length);
                return FindFile(data, "/Assets/" + fileName, out error);
            }
            error = $"{Path.GetFileName(assemblyPath)} has no {ResourceName} resource";
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
        }
        return null;
    }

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
                return data.AsSpan((int)(dataStart + offset), size).ToArray();
            }
            error = $"{path} is not in the resource";
        }
        catch (EndOfStreamException)
        {
            error = "the resource index is cut short";
        }
        return null;
    }
}
