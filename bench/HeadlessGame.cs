using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames.Bench;

/// <summary>The shipped game headless, as the benchmarks that play it need it: its services, its data, a
/// scripted pointer on the real pointer path, the scene started; the save file in a fresh temporary folder.</summary>
static class HeadlessGame
{
    public static Engine Start(out ScriptedPointer pointer) => Start(out pointer, out _);

    /// <summary>As <see cref="Start(out ScriptedPointer)"/>, with the autoplay bot playing the stored solutions
    /// (as --autoplay does) until <paramref name="verdicts"/> verdicts, then asking to quit; given
    /// <paramref name="play"/>, only that level is played, again and again (as --play does).</summary>
    public static Engine StartAutoplay(int verdicts, string? play = null)
    {
        var engine = Start(out _, out var data, beforeStart: (e, pointer) =>
        {
            var bot = e.CreateObject("Host").AddComponent<AutoplayBot>();
            bot.Pointer = pointer;
            bot.MaxVerdicts = verdicts;
            bot.Output = TextWriter.Null;
        });
        engine.FindFirst<AutoplayBot>().Must().Levels = data.Levels;
        if (play != null)
        {
            engine.FindFirst<LevelSystem>().Must().PinnedTemplate = data.Levels[play].Root.GetComponent<LevelController>().Must();
            engine.FindFirst<SaveSystem>().Must().WritesSaveFile = false;
        }
        return engine;
    }

    public static Engine Start(out ScriptedPointer pointer, out LoadResult data, Action<Engine, ScriptedPointer>? beforeStart = null)
    {
        var options = new GameOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "tamsor-bench-" + Guid.NewGuid().ToString("N")) };
        var engine = GameHost.CreateEngine(options);
        engine.Log.SetSink(null);
        GameHost.RegisterServices(engine, options);
        data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        beforeStart?.Invoke(engine, pointer);
        engine.StartScene();
        return engine;
    }
}
