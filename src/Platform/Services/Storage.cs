using System.Text;
using System.Text.RegularExpressions;

namespace TamsorGames.Platform;

/// <summary>The persistent data folder and whole-file text access. Writes are atomic: the text goes to a
/// temporary file in the same folder, is flushed to disk, then renamed over the old file, so a crash leaves
/// either the old file or the new one, whole. Reads take regular files of limited size only
/// (<see cref="RegularFile"/>). One running game at a time holds the folder (<see cref="TryHold"/>). The file
/// operations are virtual so tests can stand in a disk that fails.</summary>
public class Storage : IDisposable
{
    // Each of the player's files is written beside its old copy before it replaces it: room for a few new
    // blocks stays free for them whatever else is written.
    const int ReservedBlocks = 8;

    Microsoft.Win32.SafeHandles.SafeFileHandle? hold;

    // ".<file name>.<process id>.tmp": the process id tells a stale temporary file from one being written.
    static readonly Regex TempName = new(@"^\..+\.(?<pid>[0-9]+)\.tmp$", RegexOptions.CultureInvariant);

    public Storage(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
    }

    /// <summary>Absolute path of the persistent data folder (created on first write).</summary>
    public string DataFolder { get; }

    /// <summary>Why nothing can be written in the data folder, when the host found so at start; null when
    /// writing is expected to work. Whoever keeps files here checks it instead of failing at every write.</summary>
    public string? WriteRefusal { get; set; }

    /// <summary>True when another running game held the data folder as this one started (<see cref="TryHold"/>):
    /// the player's files are then that game's to write.</summary>
    public bool HeldByAnotherGame { get; private set; }

    /// <summary>Holds the data folder for this game alone until <see cref="Dispose"/> (an advisory lock, which
    /// the system lets go of when the process ends, however it ends). When another running game holds it,
    /// sets <see cref="HeldByAnotherGame"/>. Returns why the folder could not be locked at all (a file system
    /// without locks), else null.</summary>
    public virtual string? TryHold()
    {
        try
        {
            if (hold != null) return null;
            hold = Posix.LockFolder(DataFolder, out bool heldElsewhere);
            HeldByAnotherGame = heldElsewhere;
            return null;
        }
        catch (IOException e) { return e.Message.TrimEnd('.'); }
    }

    /// <summary>Lets go of the data folder (see <see cref="TryHold"/>).</summary>
    public void Dispose()
    {
        hold?.Dispose();
        hold = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The bytes that files the game can do without (the analytics log) may still take on the file
    /// system of <paramref name="folder"/>: the free space less a reserve for the player's files. Null when the
    /// system cannot tell.</summary>
    public virtual long? SpareBytes(string folder) =>
        Posix.FreeSpace(folder) is { } space ? space.Available - ReservedBlocks * Math.Max(space.BlockSize, 4096) : null;

    /// <summary>What the path names (followed through links), without opening it.</summary>
    public virtual FileKind KindOf(string path) => Posix.Stat(path).Kind;
    public virtual bool DirectoryExists(string path) => Directory.Exists(path);
    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public virtual string[] ListFiles(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>();
    public virtual void DeleteFile(string path) => File.Delete(path);

    /// <summary>The whole text of a regular file of at most <paramref name="maxBytes"/>; anything else is an IOException.</summary>
    public virtual string ReadAllText(string path, long maxBytes = RegularFile.SmallFileLimit) => RegularFile.ReadAllText(path, maxBytes);

    /// <summary>Moves a file to a free name; a file already at <paramref name="to"/> is never replaced (IOException).</summary>
    public virtual void MoveFile(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>Copies a file to a free name; a file already at <paramref name="to"/> is never replaced (IOException).</summary>
    public virtual void CopyFile(string from, string to) => File.Copy(from, to, overwrite: false);

    public virtual void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* the original error matters more */ }
            throw;
        }
    }

    /// <summary>Appends one line (analytics logs) in a single write to a file opened for appending, so lines
    /// of several running games never interleave; creates the folder when missing.</summary>
    public virtual void AppendLine(string path, string line)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Posix.AppendWhole(path, new UTF8Encoding(false).GetBytes(line + "\n"));
    }

    /// <summary>The temporary file an atomic write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
    }

    /// <summary>Deletes the temporary files that an atomic write killed half-way left in <paramref name="folder"/>:
    /// those of processes that no longer run, and this process's own (it has not written yet when it
    /// starts). Returns the paths removed; a file that cannot be removed is left for the next start.</summary>
    public virtual IReadOnlyList<string> RemoveStaleTempFiles(string folder)
    {
        var removed = new List<string>();
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, ".*.tmp") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        foreach (var file in files)
        {
            var m = TempName.Match(Path.GetFileName(file));
            if (!m.Success || !int.TryParse(m.Groups["pid"].Value, out int pid)) continue;
            if (pid != Environment.ProcessId && ProcessIsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Null when a file can be created in <paramref name="folder"/> (made if missing), otherwise why not.
    /// A real write, not a permission check: permissions say nothing of a read-only disk, and root passes them all.</summary>
    public virtual string? ProbeWritable(string folder)
    {
        try
        {
            if (FileInTheWay(folder) is { } file) return $"'{file}' is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = TempPathFor(Path.Combine(folder, "write-probe"));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.'); // read inside a sentence of the caller's
        }
    }

    // The folder itself or the nearest of its parents that exists, when that is not a folder: the file
    // system's own words for it ("already exists", "could not find a part of the path") say nothing useful.
    static string? FileInTheWay(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path)) return null;
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
