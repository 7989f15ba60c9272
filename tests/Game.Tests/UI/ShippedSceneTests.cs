/*
 * Loads the shipped scene into a bare engine and plays it through scripted pointer and keyboard
 * input. xUnit creates the class anew for each test, so every test has its own engine, scene and
 * data directory. A test looks objects up by path, queues input, runs enough frames for the input
 * and any animation to finish, and then checks the UI or the hub's events. Most tests begin with
 * 180 frames, which take the game past its loading panel.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The main scene as shipped in src/Game/assets, loaded headless and played with a scripted
/// pointer at the default window size.</summary>
public sealed class ShippedSceneTests : IDisposable
{
    readonly Engine engine = new();
    readonly CaptureLogSink log = new();
    readonly ScriptedPointer pointer = new();
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tamsor-ui-" + Guid.NewGuid().ToString("N"));
    readonly LoadResult result;
    /// <summary>
    /// Kept so that a test can ask what lies under a point without pressing there.
    /// </summary>
    readonly PointerEventSystem pointerEvents;

    public ShippedSceneTests()
    {
        engine.Log.SetSink(log);
        // Set before the data is loaded, so that the game's files go to the temporary directory
        // from the start.
        engine.Storage = new Storage(dataDir);
        // Reports success without opening anything, so no test starts a real browser.
        engine.Application.LaunchBrowser = _ => true;
        result = DataLoader.Load(engine, AssetsDir());
        pointerEvents = PointerEventSystem.Install(engine, pointer);
    }

    public void Dispose()
    {
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static string AssetsDir()
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file, so it works for any build output folder inside the repository. Parent is null
        // above the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TamsorGames.sln"))) return Path.Combine(dir.FullName, "src", "Game", "assets");
        throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    UISystem UI => Find("Systems/UISystem").GetComponent<UISystem>().Must();

    SceneObject Find(string path)
    {
        // The part before the first slash names a scene root and the rest is the path below it:
        // "UI/GameplayCanvas/LevelCounter" looks for "GameplayCanvas/LevelCounter" under "UI". A
        // path therefore needs at least one slash.
        int slash = path.IndexOf('/');
        return result.SceneRoots.First(r => r.Name == path[..slash]).FindChild(path[(slash + 1)..]).Must();
    }

    Vector2 CentreOf(string path)
    {
        // Worked out from the layout at the time of the call, so run the frames that open or move
        // a panel before asking for a point on it.
        var r = Find(path).GetComponent<ScreenRect>().Must().GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void LoadsWithoutErrors_WithEveryScreenReferenceSet()
    {
        // Turned into text so that a failure lists the messages themselves.
        Assert.Empty(result.Errors.Select(e => e.ToString()));
        Assert.Empty(DataValidators.Run(UI));
    }

    [Fact]
    public void Start_ShowsTheLoadingPanelForFourGameSeconds_ThenTheInPlayCanvas()
    {
        engine.RunFrames(60); // one second of real time at 1.5
        Assert.True(UI.openingPanel.SceneObject.ActiveInHierarchy);
        // 60 frames are 1.5 game seconds of the panel's 4, about 0.375, which the range allows for
        // on both sides.
        Assert.True(UI.openingPanel.SceneObject.GetComponentInChildren<LoadingProgressBar>().Must().Progress is > 0.3f and < 0.45f);

        // 180 frames in all make 4.5 game seconds, just past the 4 of the loading panel.
        engine.RunFrames(120);
        Assert.False(UI.openingPanel.SceneObject.ActiveInHierarchy);
        Assert.True(UI.gameplayBasicsCanvas.SceneObject.ActiveInHierarchy);
        Assert.True(UI.levelCounter.SceneObject.ActiveInHierarchy);
        Assert.Equal("Level 1", UI.levelCounter.Text);
        Assert.False(UI.checkIcon.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, UI.sceneTranstionImage.Material.Alpha);
    }

    [Fact]
    public void Buttons_TakeClicks_AndThePlayAreaTakesDrags()
    {
        engine.RunFrames(180);
        var hub = engine.FindFirst<EventSystem>().Must();
        // Counts through the whole test: one drag is made on the play area, and the number must
        // still be 1 after the taps on and around the settings panel.
        int drags = 0;
        hub.OnBeginDrag.Register(_ => drags++);

        // The counter at the top does not swallow a drag that starts on it; the middle is play area.
        Assert.IsType<RaycastTargetUI>(pointerEvents.Raycast(CentreOf("UI/GameplayCanvas/LevelCounter")));
        pointer.Drag(new Vector2(270, 600), new Vector2(200, 400), 6);
        engine.RunFrames(10);
        Assert.Equal(1, drags);

        pointer.Tap(CentreOf("UI/GameplayCanvas/SettingsButton"));
        // Leaves time for the panel to grow to full size; the scale is compared to three decimal
        // places below.
        engine.RunFrames(40);
        Assert.True(UI.IsSettingsPanelShown);
        Assert.Equal(1f, UI.settingsPanel.Transform.LocalScale.X, 3);

        // A tap on the panel itself keeps it open; the vibration button switches haptics off.
        pointer.Tap(CentreOf("UI/SettingsCanvas/SettingsPanel/Title"));
        engine.RunFrames(20);
        Assert.True(UI.IsSettingsPanelShown);
        pointer.Tap(CentreOf("UI/SettingsCanvas/SettingsPanel/VibrationRow/VibrationOnButton"));
        engine.RunFrames(2);
        Assert.True(UI.vibratioOffButton.SceneObject.ActiveSelf);

        // A tap on the dimmed area outside the panel closes it; drags never reach the play area meanwhile.
        pointer.Tap(new Vector2(20, 20));
        engine.RunFrames(30);
        Assert.False(UI.IsSettingsPanelShown);
        Assert.Equal(1, drags);
    }

    [Fact]
    public void RestartAfterAStroke_LoadsTheLevelWithoutTheCheckIcon()
    {
        // The constructor installs no physics, so a test that plays with it installs both worlds
        // here, before the first frame.
        TamsorGames.Platform.Physics2D.Physics2DWorld.Install(engine);
        TamsorGames.Platform.Physics3D.Physics3DWorld.Install(engine);
        engine.RunFrames(180);
        // A stroke across the first level's drawing panel shows the check icon.
        pointer.Drag(new Vector2(190, 540), new Vector2(350, 540), 10);
        engine.RunFrames(20);
        Assert.True(UI.checkIcon.SceneObject.ActiveInHierarchy);
        // Registered once the first level is up, so only the load caused by the restart is
        // counted.
        int loads = 0;
        engine.FindFirst<EventSystem>().Must().OnLevelLoaded.Register(() => loads++);

        pointer.Tap(CentreOf("UI/GameplayCanvas/RestartButton"));
        engine.RunFrames(60);

        Assert.Equal(1, loads);
        Assert.True(UI.gameplayBasicsCanvas.SceneObject.ActiveInHierarchy);
        Assert.False(UI.checkIcon.SceneObject.ActiveInHierarchy);
        // One press where the icon was now ends nothing.
        int ended = 0;
        engine.FindFirst<EventSystem>().Must().OnLevelEndBegin.Register(() => ended++);
        // The icon's rectangle can be worked out while it is hidden, so the tap lands exactly
        // where it used to be.
        pointer.Tap(CentreOf("UI/GameplayCanvas/CheckIcon"));
        engine.RunFrames(2);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void NextButton_DoubleClicked_AdvancesOneLevel_AndTakesAClickAgainAtTheNextVerdict()
    {
        TamsorGames.Platform.Physics2D.Physics2DWorld.Install(engine);
        TamsorGames.Platform.Physics3D.Physics3DWorld.Install(engine);
        engine.RunFrames(180);
        var hub = engine.FindFirst<EventSystem>().Must();
        var levels = engine.FindFirst<LevelSystem>().Must();
        // The first level is already loaded, so this stays one behind the level number: level 2
        // goes with 1 load, level 3 with 2.
        int loads = 0;
        hub.OnLevelLoaded.Register(() => loads++);

        void WinAndClickNext(int clicks)
        {
            // Raises the win directly, so the test needs no solved level to reach the success
            // card.
            hub.OnWinLevel.Invoke();
            engine.RunFrames(120); // the card arrives after its delay
            var next = CentreOf("UI/LevelEndCanvas/SuccessPanel/NextButton");
            // No frame is run between the taps, so the second follows the first while the level
            // change is still to come. The 90 frames after them play the taps and let the change
            // finish.
            for (int i = 0; i < clicks; i++) pointer.Tap(next);
            engine.RunFrames(90);
        }

        // Each click would start a level change of its own: level 2 would be skipped.
        WinAndClickNext(clicks: 2);
        Assert.Equal((2, 1), (levels.CurrentLevel, loads));
        // A second win shows that the button, having ignored the extra click, is ready again for
        // the next card.
        WinAndClickNext(clicks: 1);
        Assert.Equal((3, 2), (levels.CurrentLevel, loads));
    }

    [Fact]
    public void CheckIcon_EndsTheLevel()
    {
        engine.RunFrames(180);
        int ended = 0;
        engine.FindFirst<EventSystem>().Must().OnLevelEndBegin.Register(() => ended++);
        // Shown by a direct call, so that this test needs neither a stroke nor physics.
        UI.ShowCheckIcon();

        pointer.Tap(CentreOf("UI/GameplayCanvas/CheckIcon"));
        engine.RunFrames(2);

        Assert.Equal(1, ended);
        // ActiveSelf looks at the canvas's own switch, so this proves that the canvas itself was
        // turned off and not merely a parent.
        Assert.False(UI.gameplayBasicsCanvas.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HowToPlay_OpensOverTheSettingsPanel_AndClosesByButtonOrEscape()
    {
        var keys = new TamsorGames.Platform.Input.ScriptedKeyboard();
        engine.Keyboard = keys;
        engine.RunFrames(180);
        // The object is looked up once and kept, and its own switch tells whether the card is
        // open.
        var card = Find("UI/HowToPlayCanvas");
        pointer.Tap(CentreOf("UI/GameplayCanvas/SettingsButton"));
        engine.RunFrames(40);

        pointer.Tap(CentreOf("UI/SettingsCanvas/SettingsPanel/HowToPlayButton"));
        engine.RunFrames(2);
        Assert.True(card.ActiveSelf);
        // The phrases come from the shipped text, so rewording the rules means changing them here
        // too.
        Assert.Contains("Kill every enemy", Find("UI/HowToPlayCanvas/Card/DrawingRules").GetComponent<TextElement>().Must().Text);
        Assert.Contains("five seconds", Find("UI/HowToPlayCanvas/Card/RopeRules").GetComponent<TextElement>().Must().Text);

        pointer.Tap(CentreOf("UI/HowToPlayCanvas/Card/GotItButton"));
        engine.RunFrames(2);
        Assert.False(card.ActiveSelf);
        Assert.True(UI.IsSettingsPanelShown);

        // Escape closes the card first, then the settings panel.
        pointer.Tap(CentreOf("UI/SettingsCanvas/SettingsPanel/HowToPlayButton"));
        engine.RunFrames(2);
        // Frames run between the two Escape presses so that each is handled on its own: the card
        // is gone after 2 frames, while the settings panel gets 30 to finish closing.
        keys.Tap(TamsorGames.Platform.Input.Key.Escape);
        engine.RunFrames(2);
        Assert.False(card.ActiveSelf);
        Assert.True(UI.IsSettingsPanelShown);
        keys.Tap(TamsorGames.Platform.Input.Key.Escape);
        engine.RunFrames(30);
        Assert.False(UI.IsSettingsPanelShown);
    }
}
