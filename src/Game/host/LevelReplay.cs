using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>What a headless replay of a level saw: won, lost, or no verdict (with why).</summary>
public enum ReplayVerdict { Won, Lost, None }

public sealed record ReplayResult(ReplayVerdict Verdict, string? Problem = null)
{
    public override string ToString() => Verdict switch
    {
        ReplayVerdict.Won => "won",
        ReplayVerdict.Lost => "lost",
        _ => "no verdict" + (Problem != null ? $" ({Problem})" : ""),
    };
}

/// <summary>Plays one level from the text of its file with one pointer script, headless, exactly as
/// <c>--autoplay</c> would play it in the game (the shipped data, the real pointer path, 1/60 s frames), and
/// says what verdict it reached. The editor checks a recorded script with it before keeping it. It makes an
/// engine of its own and makes the caller's engine current again when it is done.</summary>
public static class LevelReplay
{
    /// <summary>Game seconds without a verdict after which the replay gives up.</summary>
    public const float MaxSeconds = AutoplayBot.StuckSeconds;

    public static ReplayResult Run(string assetsDir, string levelText, PointerScript script)
    {
        var caller = Engine.Current;
        var folder = Path.Combine(Path.GetTempPath(), "tamsor-replay-" + Guid.NewGuid().ToString("N"));
        // A replay speaks only of problems: its level's information lines are not the caller's to read.
        var quiet = caller != null && caller.Log.Filter < LogLevel.Warning ? caller.Log.Filter : LogLevel.Warning;
        var options = new GameOptions { Headless = true, Autoplay = true, DataDir = folder, LogLevel = quiet };
        var engine = GameHost.CreateEngine(options);
        try
        {
            GameHost.RegisterServices(engine, options);
            engine.SetService<IAnalyticsSink>(new MemoryAnalyticsSink());
            var data = DataLoader.Load(engine, assetsDir);
            if (!data.Succeeded) return new ReplayResult(ReplayVerdict.None, $"the game data has {data.Errors.Count} error(s)");
            var load = data.LoadLevel(levelText, "the replayed level");
            if (load.Level == null) return new ReplayResult(ReplayVerdict.None, UserLevels.Describe(load.Errors));
            GameHost.ApplyLogLevel(engine, options);
            var root = load.Level.Root.GetComponent<LevelController>();
            if (root == null) return new ReplayResult(ReplayVerdict.None, "the level has no LevelController at its root");
            var pointer = new ScriptedPointer();
            PointerEventSystem.Install(engine, pointer);
            var bot = engine.CreateObject("Replay").AddComponent<AutoplayBot>();
            bot.Pointer = pointer;
            bot.Levels = new Dictionary<string, LevelData> { [load.Level.Name] = load.Level with { Solution = script } };
            bot.MaxVerdicts = 1;
            bot.Output = TextWriter.Null;
            engine.StartScene();
            GameHost.PlayOnly(engine, root);
            // The bot gives up on its own after its stuck time; the frame cap is only a guard on top of it.
            int maxFrames = (int)((MaxSeconds + 30) / GameHost.HeadlessFrameSeconds);
            for (int frame = 0; frame < maxFrames && !engine.QuitRequested; frame++) engine.Frame(GameHost.HeadlessFrameSeconds);
            if (bot.Verdicts.Count == 0) return new ReplayResult(ReplayVerdict.None, $"no verdict within {MaxSeconds:0} s of game time");
            return new ReplayResult(bot.Verdicts[0].Won ? ReplayVerdict.Won : ReplayVerdict.Lost);
        }
        finally
        {
            engine.Dispose();
            caller?.MakeCurrent();
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
            catch (IOException) { /* a leftover temporary folder does no harm */ }
        }
    }
}
