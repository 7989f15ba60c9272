/*
 * Follows the sound and vibration choices from the UI's handlers into settings.json and back out
 * at the next start. Launch builds a running game around the save and UI systems, and NextRun
 * hands the written files to a second game so that another Launch can read them. Tests that plant
 * an odd settings.json do so before Launch, because the file is read while the game starts. The
 * tests of single members call SettingsFileFormat directly, without a game.
 */
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The sound and vibration choices: kept in settings.json beside the save file, shown again at the
/// next start, and read by the same rules as the save file.</summary>
public class SettingsTests
{
    /// <summary>
    /// Holds what a test reads after the start. It doesn't dispose Game, which is left to the test
    /// or to NextRun.
    /// </summary>
    sealed class Scene
    {
        public required TestGame Game;
        public required SaveSystem Save;
        public required UISystem UI;
        public required Haptics Haptics;
        public string SettingsFile => Path.Combine(Game.SaveFolder, "settings.json");
    }

    /// <summary>
    /// Takes a prepared game when files must exist beforehand. The haptics service and the four
    /// buttons are in place before StartScene, so the start can already apply the loaded choices to
    /// them.
    /// </summary>
    static Scene Launch(TestGame? game = null)
    {
        game ??= new TestGame();
        var haptics = new Haptics(() => game.Engine.Time.RealTime);
        game.Engine.SetService(haptics);
        var registry = game.AddRegistry(typeof(EventSystem), typeof(SaveSystem), typeof(UISystem));
        var ui = registry.SceneObject.GetComponentInChildren<UISystem>(includeInactive: true).Must();
        var panel = game.Engine.CreateObject("SettingsPanel");
        ScreenRect Button(string name) => game.Engine.CreateObject(name, panel.Transform).AddComponent<ScreenRect>();
        (ui.vibrationOnButton, ui.vibratioOffButton) = (Button("VibrationOn"), Button("VibrationOff"));
        (ui.soundOnButton, ui.soundOffButton) = (Button("SoundOn"), Button("SoundOff"));
        game.Engine.StartScene();
        game.Engine.Frame(1f / 60f);
        return new Scene { Game = game, Save = game.System<SaveSystem>(), UI = ui, Haptics = haptics };
    }

    /// <summary>
    /// Copies before disposing, so the old folder need not outlive its game. File.Copy throws on an
    /// existing name, so the new folder must not hold these files yet.
    /// </summary>
    static TestGame NextRun(TestGame previous)
    {
        var next = new TestGame();
        Directory.CreateDirectory(next.SaveFolder);
        foreach (var f in Directory.GetFiles(previous.SaveFolder)) File.Copy(f, Path.Combine(next.SaveFolder, Path.GetFileName(f)));
        previous.Dispose();
        return next;
    }

    /// <summary>
    /// Reads the button's own switch, whatever the state of the panel above it.
    /// </summary>
    static bool Shown(Component c) => c.SceneObject.ActiveSelf;

    [Fact]
    public void Choices_AreWrittenWhenChanged_AndShownAgainAtTheNextStart_WhileTheSaveFileKeepsItsFourFields()
    {
        var first = Launch();
        Assert.False(File.Exists(first.SettingsFile)); // showing the defaults writes nothing
        first.UI.VibrationOff();
        first.UI.SoundOff();
        first.UI.SoundOn();
        first.UI.SoundOff();
        // Read before Quit, which shows that the change itself wrote the file. The exact text also
        // pins member order and spacing.
        Assert.Equal("{\"sound\":false,\"vibration\":false}", File.ReadAllText(first.SettingsFile));
        first.Game.Quit();
        Assert.Equal("{\"currentLevel\":1,\"CashCount\":0.0,\"DiamondCount\":0.0,\"GoldCount\":0.0}", File.ReadAllText(first.Game.SaveFile));

        var next = Launch(NextRun(first.Game));
        using var _ = next.Game;
        Assert.False(next.Save.Settings.SoundOn);
        Assert.False(next.Save.Settings.VibrationOn);
        Assert.False(next.Haptics.Enabled);
        // In both pairs the "off" button is the visible one.
        Assert.Equal((false, true, false, true),
            (Shown(next.UI.vibrationOnButton), Shown(next.UI.vibratioOffButton), Shown(next.UI.soundOnButton), Shown(next.UI.soundOffButton)));
        Assert.Empty(next.Game.Warnings);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("[true]")]
    [InlineData("")]
    public void CorruptSettingsFile_IsKeptAside_AndTheDefaultsAreUsed(string text)
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.SaveFolder);
        var path = Path.Combine(game.SaveFolder, "settings.json");
        File.WriteAllText(path, text);
        // With .corrupt already taken, the bad file must move to .corrupt.1 and leave the older
        // one untouched.
        File.WriteAllText(path + ".corrupt", "older");

        var scene = Launch(game);

        Assert.Equal(("older", text), (File.ReadAllText(path + ".corrupt"), File.ReadAllText(path + ".corrupt.1")));
        Assert.True(scene.Save.Settings.SoundOn && scene.Save.Settings.VibrationOn);
        Assert.Contains(path + ".corrupt.1", Assert.Single(game.Warnings));
        scene.UI.VibrationOff();
        Assert.Equal("{\"sound\":true,\"vibration\":false}", File.ReadAllText(path));
    }

    [Fact]
    public void UnusableMember_KeepsItsDefault_WithAWarning_AndOtherMembersAreIgnored()
    {
        // The string "off" leaves sound at true and gives the one repair; the unknown volume gives
        // none.
        var r = SettingsFileFormat.Read("{\"sound\":\"off\",\"vibration\":false,\"volume\":3}");
        Assert.True(r.Settings.Must().SoundOn);
        Assert.False(r.Settings.Must().VibrationOn);
        Assert.Contains("sound \"off\" is not true or false", Assert.Single(r.Repairs));
    }

    /// <summary>
    /// The refused cases are a fraction, a width beyond 32 bits with no height, and a string
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":-20,\"y\":40,\"width\":396,\"height\":704}", true)]
    [InlineData("{\"x\":1.5,\"y\":40,\"width\":396,\"height\":704}", false)]
    [InlineData("{\"x\":1,\"y\":40,\"width\":99999999999}", false)]
    [InlineData("\"big\"", false)]
    public void TheWindowsPlace_IsReadAsFourWholeNumbers_OrDropped(string window, bool read)
    {
        var r = SettingsFileFormat.Read($"{{\"sound\":false,\"window\":{window}}}");
        Assert.False(r.Settings.Must().SoundOn);
        Assert.Equal(read ? new WindowPlacement(-20, 40, 396, 704) : null, r.Settings.Must().Window);
        Assert.Equal(read ? 0 : 1, r.Repairs.Count);
        // Vibration was absent from the input, so it is written back as its default, true, without
        // counting as a repair.
        if (read) Assert.Equal($"{{\"sound\":false,\"vibration\":true,\"window\":{window}}}", SettingsFileFormat.Write(r.Settings.Must()));
    }

    [Fact]
    public async Task SettingsFileThatIsAFifo_IsLeftAlone_AndTheChoicesAreNotWritten()
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.SaveFolder);
        var path = Path.Combine(game.SaveFolder, "settings.json");
        TestGame.MakeFifo(path);

        // Opening a FIFO to read can block until a writer appears. Launching on another thread
        // turns such a hang into a timeout after 10 seconds.
        var scene = await Task.Run(() => Launch(game)).WaitAsync(TimeSpan.FromSeconds(10));
        scene.UI.SoundOff();

        Assert.Equal(FileKind.Fifo, game.Engine.Storage.Must().KindOf(path));
        Assert.Equal("the settings file cannot be read", scene.Save.SettingsNotKeptReason);
        Assert.Null(scene.Save.ProgressNotKeptReason);
        Assert.Contains(path, Assert.Single(game.Warnings));
    }
}
