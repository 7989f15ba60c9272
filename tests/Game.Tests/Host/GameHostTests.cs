/*
 * Runs the whole game host inside the test process, as the command line would, and judges it by
 * exit code, printed text, the engine left behind and the files written. Run hands the arguments
 * to a new GameHost with captured output. Tests that play use a TestGame for their data folder and
 * for the log messages, and pass its DataDir on so that the run saves there. Exit code 0 means
 * success, 1 a failed data check or a stuck autoplay, and 2 a request that was refused.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>
/// These tests touch state that belongs to the whole process, such as Log.Filter,
/// LevelSystem.CurrentLevelController and environment variables. Classes in one xUnit collection do
/// not run in parallel with each other.
/// </summary>
[Collection(ClassWideGameState.Name)]
public class GameHostTests
{
    /// <summary>
    /// The host is returned with the texts because tests look into its engine after the run is
    /// over. A null Engine there shows that the run ended before the game was started.
    /// </summary>
    static (int Code, GameHost Host, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var host = new GameHost(output, error);
        int code = host.Run(args);
        return (code, host, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_PrintsTheUsage_AndExitsZero(string option)
    {
        var r = Run(option);
        Assert.Equal(0, r.Code);
        Assert.Equal(CommandLine.Usage, r.Out);
        Assert.Null(r.Host.Engine);
    }

    [Fact]
    public void Capture_NeedsTheWindow()
    {
        var r = Run("--headless", "--capture", Path.GetTempPath());
        Assert.Equal(2, r.Code);
        Assert.Contains("--capture", r.Err);
        Assert.Null(r.Host.Engine);
    }

    [Fact]
    public void BadOption_PrintsTheErrorAndTheUsage_AndExitsTwo()
    {
        var r = Run("--headless", "--bogus");
        Assert.Equal(2, r.Code);
        // Line ends are normalised because the host's writer may use the platform's own, while the
        // expected text has plain line feeds.
        Assert.Equal("error: unknown option '--bogus'\n" + CommandLine.Usage, r.Err.Replace("\r\n", "\n"));
        Assert.Empty(r.Out);
        Assert.Null(r.Host.Engine);
    }

    [Fact]
    public void HeadlessRun_StopsAfterTheSimulatedSeconds_ThroughTheQuitThatSaves()
    {
        using var game = new TestGame();
        var r = Run("--headless", "--seconds", "3", "--data-dir", game.DataDir);
        Assert.Equal(0, r.Code);
        var engine = r.Host.Engine.Must();
        Assert.True(engine.QuitDelivered);
        // 3 x 60 = 180 frames are simulated, and one more carries the quit, so the save happens in
        // frame 181.
        Assert.Equal(181, engine.Time.FrameCount); // 3 s of 1/60 s frames, then the frame that delivers the quit
        Assert.Equal(GameStates.GameQuitingState, engine.FindFirst<GameStateSystem>().Must().CurrentGameState);
        Assert.Equal(1.5f, engine.Time.TimeScale);
        Assert.Equal("{\"currentLevel\":1,\"CashCount\":0.0,\"DiamondCount\":0.0,\"GoldCount\":0.0}", File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void HeadlessRun_KeepsTheSavedLevel_AndWritesTheMissingCounts()
    {
        using var game = new TestGame();
        game.WriteSaveFile("{\"currentLevel\":5}");
        Assert.Equal(0, Run("--headless", "--seconds", "0.5", "--data-dir", game.DataDir).Code);
        // The level comes from the file and must survive, while the three counts that the file
        // lacked are added as zero.
        Assert.Equal("{\"currentLevel\":5,\"CashCount\":0.0,\"DiamondCount\":0.0,\"GoldCount\":0.0}", File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void LogLevelOption_OutranksTheScenesLevel()
    {
        using var game = new TestGame();
        var r = Run("--headless", "--seconds", "0", "--data-dir", game.DataDir, "--log-level", "warning", "--dev");
        Assert.Equal(0, r.Code);
        Assert.Equal(LogLevel.Warning, Log.Filter);
        Assert.DoesNotContain(game.Messages.Entries, e => e.Level == LogLevel.Info);
    }

    [Fact]
    public void CheckData_PassesOnTheShippedAssets_AndNamesTheFileOfABrokenCopy()
    {
        Assert.Equal(0, Run("--check-data").Code);
        var copy = Path.Combine(Path.GetTempPath(), "tamsor-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameHost.DefaultAssetsDir, copy);
            // The array and the object are never closed, so parsing fails at the root, which the
            // report shows as "$".
            File.WriteAllText(Path.Combine(copy, "catalogue.json"), "{ \"type\": \"LevelExecutioner\", \"LevelGroups\": [");
            var r = Run("--check-data", "--assets", copy);
            Assert.Equal(1, r.Code);
            Assert.StartsWith("catalogue.json: $: malformed JSON", r.Err);
            // The game itself refuses to start on the same data, with the same report.
            using var game = new TestGame();
            var started = Run("--headless", "--seconds", "1", "--assets", copy, "--data-dir", game.DataDir);
            Assert.Equal(1, started.Code);
            Assert.Contains("catalogue.json: $: malformed JSON", started.Err);
            // The refusal must come before anything is saved, or broken assets could leave a fresh
            // save file behind.
            Assert.False(File.Exists(game.SaveFile));
        }
        finally { Directory.Delete(copy, true); }
    }

    [Fact]
    public void LevelOption_StartsAtThatLevel()
    {
        using var game = new TestGame();
        Assert.Equal(0, Run("--headless", "--seconds", "1", "--level", "3", "--data-dir", game.DataDir).Code);
        Assert.StartsWith("{\"currentLevel\":3,", File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void PlayOption_PlaysTheNamedTemplateAgainAndAgain_AndLeavesTheSaveFileAlone()
    {
        using var game = new TestGame();
        // Level 5 differs from the level 1 of a fresh save, so both a rewritten file and a reset
        // level number would show.
        game.WriteSaveFile("{\"currentLevel\":5}");
        var before = File.ReadAllText(game.SaveFile);
        // 30 s: the test scene starts again every 12 s of game time, which runs at 1.5 times real time.
        var r = Run("--headless", "--seconds", "30", "--play", "TestScene3D", "--fps", "--data-dir", game.DataDir);
        Assert.Equal(0, r.Code);
        Assert.Equal(before, File.ReadAllText(game.SaveFile));
        var level = LevelSystem.CurrentLevelController.Must();
        Assert.Equal("TestScene3D", level.SceneObject.Name);
        Assert.True(level.Engine.FindFirst<LevelSystem>().Must().CurrentLevel == 5, "restarts keep the level number");
        Assert.Equal(1071, level.SceneObject.Transform.Children.Single(c => c.Name == "PlayArea").ChildCount);
        Assert.Contains("fps summary", r.Out);
        var started = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Count(l => l.Contains("level_started"));
        // 30 s at 1.5 times speed is 45 s of game time, and 45 / 12 = 3.75, so starts at 0, 12, 24
        // and 36 s fit in. Asking for three leaves room for the time spent before the first start.
        Assert.True(started >= 3, $"the scene was started {started} times in 30 s");
    }

    [Fact]
    public void UserLevels_AreCheckedByCheckData_AndPlayedByPlay()
    {
        using var game = new TestGame();
        // Built on the same folder that the runs below get as --data-dir, which is how they find
        // the levels saved here.
        var user = new UserLevels(new Storage(game.DataDir));
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json")));
        tree["name"] = "Mine";
        user.Save("Mine", tree);

        var check = Run("--check-data", "--data-dir", game.DataDir);
        Assert.Equal(0, check.Code);
        Assert.Contains($"{user.Folder}: 1 level(s), no errors", check.Out);
        // The copy keeps Level03's stored solution, so autoplay has a script with which to win it.
        var play = Run("--headless", "--play", "Mine", "--autoplay", "--levels", "1", "--data-dir", game.DataDir);
        Assert.Equal(0, play.Code);
        Assert.Contains("level 1 won", play.Out);

        File.WriteAllText(user.PathOf("Broken"), "{ \"name\": \"Broken\", \"children\": [ { \"copy\": \"Nothing\" } ] }");
        // The good level is still there, yet one broken neighbour is enough to fail the check.
        // Playing the broken level gives code 2 instead of 1, because then the option names
        // something that cannot be used.
        check = Run("--check-data", "--data-dir", game.DataDir);
        Assert.Equal(1, check.Code);
        Assert.Contains($"{user.PathOf("Broken")}: $.children[0].copy: unknown template 'Nothing'", check.Err);
        var broken = Run("--headless", "--play", "Broken", "--data-dir", game.DataDir);
        Assert.Equal(2, broken.Code);
        Assert.StartsWith($"error: --play: the level {user.PathOf("Broken")} cannot be played: $.children[0].copy: unknown template 'Nothing'", broken.Err);
    }

    [Fact]
    public void PlayOption_NamingNoLevel_ExitsTwoWithTheNames()
    {
        using var game = new TestGame();
        var r = Run("--headless", "--play", "NoSuchLevel", "--data-dir", game.DataDir);
        Assert.Equal(2, r.Code);
        Assert.StartsWith("error: --play: there is no level template 'NoSuchLevel'; the levels are Level01, ", r.Err);
        Assert.Contains("TestScene3D", r.Err);
    }

    /// <summary>
    /// Each kind is a label that the switch below turns into a path, since the real paths depend on
    /// the test's own folder. The second value is the reason expected after the quoted path.
    /// </summary>
    [Theory]
    [InlineData("a file", "the game cannot write there: ")]
    [InlineData("below a file", "the game cannot write there: ")]
    [InlineData("a name too long", "the game cannot write there: ")]
    [InlineData("a name of 100,000 characters", "the game cannot write there: ")]
    [InlineData("SavedData is a file", "the game cannot write there: ")]
    [InlineData("a line break in the name", "a folder name with a control character")]
    public void DataDir_ThatCannotBeWritten_IsRefusedAtStart_WithOneShortLine_AndExitCodeTwo(string kind, string why)
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.DataDir);
        // An ordinary file in the place of a folder blocks writing without any change of
        // permissions, which an administrator account could ignore.
        var file = Path.Combine(game.DataDir, "file");
        File.WriteAllText(file, "");
        // The last arm serves "SavedData is a file": the data folder itself is usable there, and
        // the file written after the switch takes the place of the save folder inside it.
        string dir = kind switch
        {
            "a file" => file,
            "below a file" => Path.Combine(file, "data"),
            "a name too long" => Path.Combine(game.DataDir, new string('n', 300)),
            "a name of 100,000 characters" => Path.Combine(game.DataDir, new string('n', 100_000)),
            "a line break in the name" => Path.Combine(game.DataDir, "save\nhere\n"),
            _ => game.DataDir,
        };
        if (kind == "SavedData is a file") File.WriteAllText(game.SaveFolder, "");

        var r = Run("--headless", "--seconds", "1", "--data-dir", dir);

        Assert.Equal(2, r.Code);
        Assert.Null(r.Host.Engine);
        // Splitting at line feeds proves the single line even for the folder whose name contains
        // two of them: unescaped, they would break the message into several.
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: --data-dir {MessageText.Quote(dir)}: {why}", line);
        // The name of 100,000 characters fits this limit only because the quoted path is
        // shortened.
        Assert.InRange(line.Length, 0, 600);
        // This name is refused for its characters, so the folder must not have been created on the
        // way.
        if (kind == "a line break in the name") Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Screenshot_NeedsTheWindow()
    {
        var r = Run("--headless", "--screenshot", Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.Equal(2, r.Code);
        Assert.Equal("error: --screenshot saves a picture of the window, so it cannot be used with --headless.\n", r.Err.Replace("\r\n", "\n"));
        Assert.Null(r.Host.Engine);
    }

    /// <summary>
    /// Unlike a folder named with --data-dir, which is refused at start, an unusable default folder
    /// does not stop the game. The player is told in the window, and the log gets one warning for
    /// the whole run.
    /// </summary>
    [Fact]
    public void DefaultDataFolder_ThatCannotBeWritten_PlaysOn_AndTheWindowSaysProgressIsNotSaved()
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.DataDir);
        var blocker = Path.Combine(game.DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The default data folder lies below XDG_DATA_HOME, and nothing can be created below a
        // file. The variable belongs to the whole process, so the finally block must put the old
        // value back even when an assertion fails.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", blocker);
        try
        {
            var r = Run("--headless", "--seconds", "6");
            Assert.Equal(0, r.Code);
            var notice = r.Host.Engine.Must().FindFirst<ProgressNotice>().Must().notice;
            Assert.True(notice.SceneObject.ActiveSelf);
            Assert.Equal("Progress will not be saved: the data folder cannot be written", notice.Text);
            var warning = Assert.Single(game.Warnings);
            Assert.Contains(Path.Combine(blocker, "TamsorGames"), warning);
            Assert.Equal("", File.ReadAllText(blocker));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }

    [Theory]
    [InlineData("--headless", "--play", "Level01", "--seconds", "0.5")]
    [InlineData("--check-data")]
    public void WithoutAUserDataFolder_PlayAndCheckData_RunWithoutTheirOwnLevels(params string[] args)
    {
        using var game = new TestGame();
        var (home, xdg) = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        // Null removes the variable. Both must go, since either of them could still lead to a data
        // folder.
        Environment.SetEnvironmentVariable("HOME", null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        try
        {
            var r = Run(args);
            Assert.Equal(0, r.Code);
            Assert.DoesNotContain(game.Messages.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    /// <summary>
    /// The counterpart of the test above with an unwritable folder: the same six seconds with a
    /// usable one, so the notice cannot simply be visible in each run.
    /// </summary>
    [Fact]
    public void NoticeIsHidden_WhenProgressIsKept()
    {
        using var game = new TestGame();
        var r = Run("--headless", "--seconds", "6", "--data-dir", game.DataDir);
        Assert.False(r.Host.Engine.Must().FindFirst<ProgressNotice>().Must().notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Autoplay_GivesUpOnALevelWithoutAVerdict_AfterTwoMinutesOfGameTime_AndExitsOne()
    {
        var copy = Path.Combine(Path.GetTempPath(), "tamsor-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameHost.DefaultAssetsDir, copy);
            // A stroke off the drawing panel draws nothing, so the check icon never comes and no verdict either.
            var level = Path.Combine(copy, "levels", "Level01.json");
            // The replacement matches the stroke exactly as the level file spells it. If that text
            // changes, nothing is replaced, level 1 is played normally and the assertions below
            // fail.
            File.WriteAllText(level, File.ReadAllText(level).Replace("[[380, 1020], [700, 1020]]", "[[380, 1800], [700, 1800]]"));
            using var game = new TestGame();
            var r = Run("--headless", "--autoplay", "--levels", "3", "--assets", copy, "--data-dir", game.DataDir);

            Assert.Equal(1, r.Code);
            // Three levels were asked for, but a single line is printed: the bot stops at the
            // stuck level and does not go on to the next.
            Assert.Equal(new[] { "level 1 stuck" }, r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("level ")));
            double gameSeconds = r.Host.Engine.Must().Time.GameTime;
            // The limit is measured in game time, which runs faster than the simulated seconds.
            // The extra second allows for the frames around the level's start and the quit.
            Assert.InRange(gameSeconds, AutoplayBot.StuckSeconds, AutoplayBot.StuckSeconds + 1);
            Assert.StartsWith("{\"currentLevel\":1,", File.ReadAllText(game.SaveFile));
        }
        finally { Directory.Delete(copy, true); }
    }

    /// <summary>
    /// Copies a folder tree by swapping the path's beginning, so both paths must be given in the
    /// form that the directory listing repeats. Folders are made before the files because File.Copy
    /// creates none, and it throws if the target exists, so the target should be new; callers put a
    /// fresh GUID in its name.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
