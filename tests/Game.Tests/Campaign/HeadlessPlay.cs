using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>The shipped game, headless, with an autoplay bot on the real pointer path, starting at a chosen
/// level; the caller picks each level's script and steps the frames.</summary>
static class HeadlessPlay
{
    /// <param name="addToHost">Adds more to the host object, given the levels as loaded (their own scripts).</param>
    public static AutoplayBot Start(TestGame game, int level, Func<LevelData, PointerScript?> script,
        int screenWidth = 540, int screenHeight = 960, Action<SceneObject, IReadOnlyDictionary<string, LevelData>>? addToHost = null)
    {
        var engine = game.Engine;
        engine.ScreenWidth = screenWidth;
        engine.ScreenHeight = screenHeight;
        GameHost.RegisterServices(engine, new GameOptions { Headless = true, DataDir = game.DataDir, Autoplay = true });
        var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        var pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        var bot = engine.CreateObject("Host").AddComponent<AutoplayBot>();
        bot.Pointer = pointer;
        bot.Levels = data.Levels.ToDictionary(p => p.Key, p => p.Value with { Solution = script(p.Value) });
        bot.Output = TextWriter.Null;
        addToHost?.Invoke(bot.SceneObject, data.Levels);
        engine.StartScene();
        engine.FindFirst<SaveSystem>().Must().SaveDataContainer.currentLevel = level;
        return bot;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of real time.</summary>
    public static bool RunUntil(Engine engine, Func<bool> done, float seconds = 60)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (done()) return true;
            engine.Frame(GameHost.HeadlessFrameSeconds);
        }
        return done();
    }
}
