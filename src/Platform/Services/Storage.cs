using System.Text;

namespace TamsorGames.Platform;

/// <summary>The persistent data folder and whole-file text access. Writes are atomic: the text goes to a
/// temporary file in the same folder, is flushed to disk, then renamed over the old file, so a crash leaves
/// either the old file or the new one, whole.</summary>
public sealed class Storage
{
    public Storage(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
    }

    /// <summary>Absolute path of the persistent data folder (created on first write).</summary>
    public string DataFolder { get; }

    /// <summary>$XDG_DATA_HOME/TamsorGames, else ~/.local/share/TamsorGames.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "TamsorGames");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "TamsorGames");
    }

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public string[] ListFiles(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>();
    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);
    public void DeleteFile(string path) => File.Delete(path);
    /// <summary>Moves a file, replacing any file already at <paramref name="to"/>.</summary>
    public void MoveFile(string from, string to) => File.Move(from, to, overwrite: true);

    public void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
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

    /// <summary>Appends one line (analytics logs); creates the folder when missing.</summary>
    public void AppendLine(string path, string line)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
    }
}
