using System.Text;

namespace TamsorGames.Platform;

/// <summary>Reads whole text files that the game did not make itself and so must not trust: only regular
/// files, only up to a size. A FIFO would stop the game until something writes to it, and a link to a
/// device such as /dev/zero would fill the memory; both are refused before a byte is read.</summary>
public static class RegularFile
{
    /// <summary>Limit of the save file and the settings file.</summary>
    public const long SmallFileLimit = 1L << 20;
    /// <summary>Limit of one game data file: several times the largest file that keeps to the object limit of
    /// a data file, so a file too big to be a level is refused before any time goes into reading it.</summary>
    public const long DataFileLimit = 16L << 20;

    /// <summary>The file's text (UTF-8, a byte-order mark honoured). Throws an IOException whose message says
    /// what is wrong, without the path: the caller names the file in its own words.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>, as <see cref="ReadAllText"/> checks it.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var (kind, size) = Posix.Stat(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException("the file does not exist", path);
        if (kind != FileKind.Regular) throw new IOException($"it is {Describe(kind)}, not a regular file");
        if (size > maxBytes) throw new IOException($"it is larger than {Size(maxBytes)} ({Size(size)})");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        // The file may have grown since the look: count what is read, not what was reported.
        var text = new MemoryStream((int)size);
        var chunk = new byte[Math.Clamp(size + 1, 1, 64 * 1024)];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (text.Length + n > maxBytes) throw new IOException($"it is larger than {Size(maxBytes)}");
            text.Write(chunk, 0, n);
        }
        return text.Length == text.Capacity ? text.GetBuffer() : text.ToArray();
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    static string Size(long bytes) => bytes >= 1L << 20 && bytes % (1L << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes:N0} bytes";
}
