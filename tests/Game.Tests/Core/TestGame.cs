using TamsorGames.Platform;

namespace TamsorGames.Tests;

/// <summary>A fresh engine with its own data folder and a captured log; deletes the folder when
/// disposed.</summary>
public sealed class TestGame : IDisposable
{
    public readonly Engine Engine;
    public readonly CaptureLogSink Messages = new();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "tamsor-tests-" + Guid.NewGuid().ToString("N"));

    /// <param name="storage">Makes the storage of the data folder, when a test needs one that fails.</param>
    public TestGame(Func<string, Storage>? storage = null)
    {
        Engine = new Engine { Storage = storage?.Invoke(DataDir) ?? new Storage(DataDir) };
        Engine.Log.SetSink(Messages);
    }

    public string SaveFolder => Path.Combine(DataDir, "SavedData");
    public string SaveFile => Path.Combine(SaveFolder, ".json");

    public T Add<T>(string? name = null, Transform? parent = null) where T : Component, new() =>
        Engine.CreateObject(name ?? typeof(T).Name, parent).AddComponent<T>();

    /// <summary>The registry on "Systems" and one child object per given system type, in that order.</summary>
    public SystemContainer AddRegistry(params Type[] systems)
    {
        var registry = Add<SystemContainer>("Systems");
        foreach (var t in systems) Engine.CreateObject(t.Name, registry.Transform).AddComponent(t);
        return registry;
    }

    /// <summary>A system the test registered.</summary>
    public T System<T>() where T : Component => Engine.FindFirst<T>().Must();

    public void WriteSaveFile(string text)
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SaveFile, text);
    }

    /// <summary>A named pipe at <paramref name="path"/>: reading it would wait for a writer for ever.</summary>
    public static void MakeFifo(string path)
    {
        using var p = global::System.Diagnostics.Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"mkfifo {path} failed");
    }

    /// <summary>Asks for the quit and runs the frame that delivers it.</summary>
    public void Quit()
    {
        Engine.RequestQuit();
        Engine.Frame(1f / 60f);
    }

    public IEnumerable<string> Warnings => Messages.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Messages.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message);

    public void Dispose()
    {
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); }
        catch (IOException) { /* a leftover temp folder does no harm */ }
    }
}
