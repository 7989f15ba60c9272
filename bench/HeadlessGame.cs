using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames.Bench;

/// <summary>The shipped game headless, as the benchmarks that play it need it: its services, its data, a
/// scripted pointer on the real pointer path, the scene started; the save file in a fresh temporary folder.</summary>
static class HeadlessGame
{
    public static Engine Start(out ScriptedPointer pointer)
    {
        var options = new GameOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "tamsor-bench-" + Guid.NewGuid().ToString("N")) };
        var engine = GameHost.CreateEngine(options);
        engine.Log.SetSink(null);
        GameHost.RegisterServices(engine, options);
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        engine.StartScene();
        return engine;
    }
}
