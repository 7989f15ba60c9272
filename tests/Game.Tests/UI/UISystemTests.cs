/*
 * Drives UISystem through its public methods and the hub's events, and checks what is visible, how
 * far tweens have come and what was logged. Each test gets a new scene, already started by the
 * constructor, and moves time on by running frames of fixed length, so values in mid-tween can be
 * predicted. Many tests interrupt one animation with another, because the fade and the settings
 * panel must drop the old tween without letting its end action run later. Times are game seconds,
 * which equal real seconds except in the loading test, where the time scale is changed.
 */
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Input;
using TamsorGames.Platform;
using TamsorGames.Platform.Tweening;
using Xunit;

namespace TamsorGames.Tests;

public class UISystemTests
{
    readonly UIScene scene = new();
    readonly UISystem ui;

    public UISystemTests()
    {
        ui = scene.UI;
        // Started here so that UISystem already listens to the hub when a test raises its first
        // event. Objects that a test adds later join a running scene.
        scene.Engine.StartScene();
    }

    (bool Gameplay, bool Counter, bool Check, bool LevelEnd, bool Success, bool Fail) Screens() =>
        (UIScene.Shown(ui.gameplayBasicsCanvas), UIScene.Shown(ui.levelCounter), UIScene.Shown(ui.checkIcon),
         UIScene.Shown(ui.levelEndCanvas), UIScene.Shown(ui.successPanel), UIScene.Shown(ui.failPanel));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HubEvents_SwitchBetweenInPlayAndLevelEndScreens(bool won)
    {
        var hub = scene.Hub;
        hub.OnLevelLoaded.Invoke();
        ui.ShowCheckIcon();
        Assert.Equal((true, true, true, false, false, false), Screens());

        (won ? hub.OnWinLevel : hub.OnLoseLevel).Invoke();
        // Hiding the in-play canvas always takes the check icon with it.
        Assert.Equal((false, false, false, true, won, !won), Screens());

        // A new level has to undo both outcomes, and the check icon must stay hidden although the
        // canvas around it is shown again.
        hub.OnLevelLoaded.Invoke();
        Assert.Equal((true, true, false, false, false, false), Screens());
    }

    [Fact]
    public void Disabled_NoLongerFollowsTheHub()
    {
        // Enabled is switched off after the scene start, so this covers the removal of a listener
        // that was already registered.
        ui.Enabled = false;
        scene.Hub.OnLevelLoaded.Invoke();
        Assert.False(UIScene.Shown(ui.gameplayBasicsCanvas));
    }

    [Fact]
    public void OnLevelEndBegin_RaisesTheEventAndHidesTheInPlayCanvas()
    {
        int raised = 0;
        scene.Hub.OnLevelEndBegin.Register(() => raised++);
        scene.Hub.OnLevelLoaded.Invoke();
        ui.ShowCheckIcon();

        ui.OnLevelEndBegin();

        Assert.Equal(1, raised);
        Assert.False(UIScene.Shown(ui.gameplayBasicsCanvas));
        Assert.False(UIScene.Shown(ui.checkIcon));
    }

    [Fact]
    public void Fade_CoversHoldsAndClears_Linearly()
    {
        // The arguments are fade in, fade out and hold, in that order. The returned value is the
        // time until the screen is fully covered, here the 0.15 of the fade in.
        Assert.Equal(0.15f, ui.DoSceneTransitionFade(0.15f, 0.65f, 0.15f));

        // (game seconds since the start, alpha): 0.15 in, 0.15 held, 0.65 out.
        var expected = new (float At, float Alpha)[] { (0.05f, 1 / 3f), (0.10f, 2 / 3f), (0.15f, 1f), (0.25f, 1f), (0.30f, 1f), (0.625f, 0.5f), (0.95f, 0f), (1.2f, 0f) };
        float now = 0;
        foreach (var (at, alpha) in expected)
        {
            // Runs only the gap since the last check. The fade out starts at 0.15 + 0.15 = 0.30,
            // so at 0.625 it has done 0.325 of 0.65 s and the alpha is 0.5.
            scene.Run(at - now, 0.025f);
            now = at;
            Assert.True(MathF.Abs(scene.FadeAlpha - alpha) < 1e-3f, $"at {at} s the alpha is {scene.FadeAlpha}, expected {alpha}");
        }
    }

    [Fact]
    public void FadeDuringFade_KillsTheOldOne_AndRisesFromTheCurrentAlpha()
    {
        ui.DoSceneTransitionFade(0.15f, 0.65f, 0.15f);
        scene.Run(0.625f, 0.025f);
        Assert.Equal(0.5f, scene.FadeAlpha, 3);

        ui.DoSceneTransitionFade(0.2f, 0.2f, 0f);
        Assert.Equal(0.5f, scene.FadeAlpha, 3); // the kill does not complete the old fade
        scene.Run(0.1f, 0.025f);
        Assert.Equal(0.75f, scene.FadeAlpha, 3); // halfway from 0.5 to 1, the old fade-out no longer pulls it down
        scene.Run(0.1f, 0.025f);
        Assert.Equal(1f, scene.FadeAlpha, 3);
        // The new fade still has its 0.2 s way out to run, so it is the one tween left; a count of
        // 2 would mean the killed one is still held.
        Assert.Equal(1, Tweens.Manager.Must().Count);
    }

    [Fact]
    public void Settings_OpenThenClose()
    {
        // Opening puts the scale at 0 at once, before any frame, so the panel cannot flash at full
        // size.
        ui.ShowSettingsPanel();
        Assert.True(ui.IsSettingsPanelShown);
        Assert.Equal(0f, scene.PanelScale);

        scene.Run(0.25f);
        Assert.True(scene.PanelScale > 1f, "the back-out ease overshoots halfway through"); // 0.25 of 0.5 s: about 1.1
        scene.Run(0.25f);
        Assert.Equal(1f, scene.PanelScale, 4);
        Assert.Equal(1f, scene.DimAlpha, 4);

        ui.HideSettingsPanel();
        // The closing ends between 0.1 and 0.2 s: the canvas is still up at the first check and
        // hidden at the second. The panel shrinks to 0.2, not to 0.
        scene.Run(0.1f);
        Assert.True(ui.IsSettingsPanelShown, "the canvas stays up while the panel shrinks");
        scene.Run(0.1f);
        Assert.False(ui.IsSettingsPanelShown);
        Assert.Equal(0.2f, scene.PanelScale, 4);
        Assert.Equal(0f, scene.DimAlpha, 4);
    }

    [Fact]
    public void OpenDuringClose_KeepsTheCanvas_AndGrowsFromZero()
    {
        ui.ShowSettingsPanel();
        scene.Run(0.5f);
        ui.HideSettingsPanel();
        scene.Run(0.1f);

        ui.ShowSettingsPanel();
        Assert.Equal(0f, scene.PanelScale);
        // One second outlasts both the interrupted closing and the new opening, so a hide action
        // left over from the closing would have fired by now.
        scene.Run(1f);

        Assert.True(ui.IsSettingsPanelShown, "the killed closing must not hide the canvas later");
        Assert.Equal(1f, scene.PanelScale, 4);
        Assert.Equal(1f, scene.DimAlpha, 4);
    }

    [Fact]
    public void CloseDuringOpen_ShrinksFromWhereItIs_ThenHides()
    {
        ui.ShowSettingsPanel();
        scene.Run(0.1f);
        float reached = scene.PanelScale;
        // The lower bound keeps the reached scale above 0.2, the end of the closing; otherwise the
        // range checked next would be empty or prove nothing.
        Assert.InRange(reached, 0.3f, 1f);

        ui.HideSettingsPanel();
        scene.Run(0.05f);
        Assert.InRange(scene.PanelScale, 0.2f, reached); // one third of the way from where it was
        Assert.True(ui.IsSettingsPanelShown);
        scene.Run(0.15f);
        Assert.False(ui.IsSettingsPanelShown);
        Assert.Equal(0.2f, scene.PanelScale, 4);
        scene.Run(1f);
        Assert.False(ui.IsSettingsPanelShown); // the killed opening never comes back
        Assert.Equal(0.2f, scene.PanelScale, 4);
    }

    [Fact]
    public void EscapeKey_OpensAndClosesTheSettings_ButNotWhileLoading()
    {
        var keys = new ScriptedKeyboard();
        scene.Engine.Keyboard = keys;
        scene.Engine.CreateObject("Keys").AddComponent<SettingsPanelKey>();
        // The tap is seen only when a frame runs, so each press costs 0.05 s of animation time.
        void Press() { keys.Tap(Key.Escape); scene.Engine.Frame(0.05f); }

        scene.Run(0.2f);
        Press(); // the loading panel is up: nothing would be seen
        Assert.False(ui.IsSettingsPanelShown);

        ui.openingPanel.SceneObject.SetActive(false);
        Press();
        Assert.True(ui.IsSettingsPanelShown);
        // Longer than the 0.5 s opening, so the next press meets a panel at rest.
        scene.Run(0.6f);
        Press();
        scene.Run(0.3f);
        Assert.False(ui.IsSettingsPanelShown);

        // Two quick taps: the second comes while the panel still shrinks away, and opens it again.
        Press();
        scene.Run(0.6f);
        // The two presses are one frame apart, well inside the closing. IsSettingsPanelShown is
        // still true at the second one, so the key cannot decide by that flag alone: it would
        // close again rather than open.
        Press();
        Press();
        scene.Run(0.6f);
        Assert.True(ui.IsSettingsPanelShown);
        Assert.Equal(1f, scene.PanelScale, 4);
    }

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(12, "Level 12")]
    [InlineData(100, "Level 100")]
    public void SetLevelCounter_WritesTheNumber_AndLeavesVisibilityAlone(int level, string text)
    {
        // Hidden first, so that a setter which also showed the counter would be caught.
        ui.HideLevelCounter();
        ui.SetLevelCounter(level);
        Assert.Equal(text, ui.levelCounter.Text);
        Assert.False(UIScene.Shown(ui.levelCounter));
    }

    [Fact]
    public void LoadingScreen_LastsFourGameSeconds_AtTimeScaleOneAndAHalf()
    {
        var bar = scene.Engine.CreateObject("ProgressBar", ui.openingPanel.Transform).AddComponent<LoadingProgressBar>();
        bar.fill = scene.Engine.CreateObject("Fill", bar.Transform).AddComponent<Platform.UI.ScreenRect>();
        scene.Engine.Time.TimeScale = 1.5f;
        ui.HideLevelCounter();

        ui.ShowGameLoadingScreen(4);
        Assert.True(UIScene.Shown(ui.openingPanel));

        // 80 frames of 1/60 s are 1.333 s of real time, times 1.5 gives 2 of the 4 game seconds,
        // so the bar stands at one half.
        scene.Run(4f / 3f, 1f / 60f); // 2 game seconds
        Assert.Equal(0.5f, bar.Progress, 2);
        Assert.Equal(0.5f, bar.fill.AnchorMax.X, 2);
        // 78 more frames make 158, or 3.95 game seconds, just short of the end. The 3 frames after
        // that bring it to 4.025, and the screens change over.
        scene.Run(1.3f, 1f / 60f); // about 2.63 s of real time
        Assert.True(UIScene.Shown(ui.openingPanel));
        Assert.False(UIScene.Shown(ui.gameplayBasicsCanvas));
        scene.Run(0.05f, 1f / 60f); // past 2.67 s
        Assert.False(UIScene.Shown(ui.openingPanel));
        Assert.True(UIScene.Shown(ui.gameplayBasicsCanvas));
    }

    [Fact]
    public void VibrationButtons_SwitchHaptics_AndEachOther()
    {
        ui.VibrationOff();
        Assert.False(scene.Haptics.Enabled);
        Assert.Equal((false, true), (UIScene.Shown(ui.vibrationOnButton), UIScene.Shown(ui.vibratioOffButton)));

        ui.VibrationdOn();
        Assert.True(scene.Haptics.Enabled);
        Assert.Equal((true, false), (UIScene.Shown(ui.vibrationOnButton), UIScene.Shown(ui.vibratioOffButton)));
    }

    [Fact]
    public void SoundButtons_OnlySwitchEachOther()
    {
        ui.SoundOff();
        Assert.Equal((false, true), (UIScene.Shown(ui.soundOnButton), UIScene.Shown(ui.soundOffButton)));
        ui.SoundOn();
        Assert.Equal((true, false), (UIScene.Shown(ui.soundOnButton), UIScene.Shown(ui.soundOffButton)));
        // Haptics must stay as they were: the sound buttons have no say over vibration.
        Assert.True(scene.Haptics.Enabled);
    }

    /// <summary>
    /// A link needs an explicit http or https scheme. "example.com" has none and is refused like
    /// the other schemes, and a refusal shows as a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/tamsor", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OpenURL_OpensOnlyWebLinks(string link, bool opened)
    {
        ui.OpenURL(link);

        Assert.Equal(opened, scene.OpenedLinks.Contains(link));
        Assert.Equal(!opened, scene.Log.Has(LogLevel.Warning));
    }

    [Fact]
    public void BareSystem_WithoutScreens_StillAnswers()
    {
        // Level flow tests and broken scenes run it without any screen set; the loader reports those.
        var bare = scene.Engine.CreateObject("Bare").AddComponent<UISystem>();
        // The cover time is returned even with no image to fade, so a caller that waits for it
        // keeps its timing.
        Assert.Equal(0.15f, bare.DoSceneTransitionFade(0.15f, 0.65f, 0.15f));
        bare.ShowSettingsPanel();
        bare.HideSettingsPanel();
        bare.SetLevelCounter(3);
        // Gives anything the calls above have scheduled the frames in which it could throw on a
        // missing screen.
        scene.Run(1f);
        Assert.False(scene.Log.Has(LogLevel.Exception));
        Assert.Contains("sceneTranstionImage is not set", DataValidators.Run(bare));
        Assert.Empty(DataValidators.Run(ui));
    }
}
