using TamsorGames.Platform;

namespace TamsorGames.Tests;

/// <summary>A headless main scene built in code: the registry and the systems a test asks for, a fresh
/// data folder, and the log captured. Dispose restores the console log and removes the folder.</summary>
sealed class GameScene : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tamsor-tests-" + Guid.NewGuid().ToString("N"));

    public readonly Engine Engine = new();
    public readonly CaptureLogSink Log = new();
    public readonly SceneObject Systems;
    public readonly MemoryAnalyticsSink Analytics = new();
    /// <summary>Haptic presets played, in order.</summary>
    public readonly List<HapticPreset> HapticsPlayed = new();

    public GameScene()
    {
        Engine.Storage = new Storage(dataDir);
        Engine.Log.SetSink(Log);
        Engine.SetService<IAnalyticsSink>(Analytics);
        var haptics = new Haptics(() => Engine.Time.RealTime);
        haptics.Played += HapticsPlayed.Add;
        Engine.SetService(haptics);
        Systems = Engine.CreateObject("Systems");
        Systems.AddComponent<SystemContainer>();
        Systems.AddComponent<EventSystem>();
    }

    public EventSystem Hub => Systems.GetComponent<EventSystem>().Must();

    /// <summary>A system on an object of its own, so tests can remove or disable one system alone.</summary>
    public T AddSystem<T>() where T : Component, new() => Engine.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Engine.RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public void Dispose()
    {
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
