/*
 * Creates a uniquely named directory under the system's temp path, writes text files into it and
 * removes the whole tree when disposed.
 */
namespace TamsorGames.Platform.Data.Tests;

/// <summary>A throw-away assets folder written file by file.</summary>
public sealed class AssetsFolder : IDisposable
{
    public AssetsFolder(IReadOnlyDictionary<string, string>? files = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tamsor-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (files != null) foreach (var (name, text) in files) Write(name, text);
    }

    public string Dir { get; }

    public AssetsFolder Write(string relative, string json)
    {
        var full = Path.Combine(Dir, relative);
        // Names may contain a subfolder, as in templates/probe.json.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Dir, relative));

    public void Dispose()
    {
        // A failed cleanup, such as with a file still open, should not fail the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
