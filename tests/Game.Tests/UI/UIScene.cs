/*
 * Builds the UI test scene in its constructor and gives tests short ways to drive and read it. The
 * engine services come first, then the systems object, then one canvas after another, with each
 * created element assigned to the matching field of UI. The scene is left unstarted, so a test
 * calls Engine.StartScene itself and then moves time on with Run. FadeAlpha, DimAlpha and
 * PanelScale read the live objects, so they show the state after the last frame.
 */
using TamsorGames.Platform;
using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames.Tests;

/// <summary>A headless scene with the registry, the hub and a UI system whose every screen reference is a
/// small object tree of its own, shaped like the shipped scene. Tweens run on this engine, the log is
/// captured, and no browser is ever started.</summary>
sealed class UIScene
{
    public readonly Engine Engine = new();
    public readonly CaptureLogSink Log = new();
    public readonly Haptics Haptics;
    public readonly List<string> OpenedLinks = new();
    public readonly UISystem UI;
    public readonly SceneObject Systems;

    public UIScene()
    {
        Engine.Log.SetSink(Log);
        Tweens.Init(Engine);
        // The clock is passed as a function, so Haptics reads the real time of the moment it asks,
        // not the time of construction.
        Haptics = new Haptics(() => Engine.Time.RealTime);
        Engine.SetService(Haptics);
        // Records the link and returns true, so to the caller it looks like a browser that opened.
        Engine.Application.LaunchBrowser = link => { OpenedLinks.Add(link); return true; };
        Systems = Engine.CreateObject("Systems");
        Systems.AddComponent<SystemContainer>();
        Systems.AddComponent<EventSystem>();
        UI = Engine.CreateObject("UISystem", Systems.Transform).AddComponent<UISystem>();

        var ui = Engine.CreateObject("UI");
        UI.openingPanel = Rect("OpeningPanel", Canvas("LoadingCanvas", ui, 40));
        var fade = Engine.CreateObject("Fade", Canvas("TransitionCanvas", ui, 50).Transform);
        fade.AddComponent<ScreenRect>();
        UI.sceneTranstionImage = fade.AddComponent<Image>();
        // The fade starts fully transparent; the fade tests count on an alpha of 0 as the starting
        // point of the first rise.
        UI.sceneTranstionImage.Material = new Material { Color = Color.Black.WithAlpha(0f) };
        UI.sceneTranstionImage.RaycastTarget = false;

        var gameplay = Canvas("GameplayCanvas", ui, 10, active: false);
        UI.gameplayBasicsCanvas = gameplay.GetComponent<ScreenRect>().Must();
        var counter = Engine.CreateObject("LevelCounter", gameplay.Transform);
        counter.AddComponent<ScreenRect>();
        UI.levelCounter = counter.AddComponent<TextElement>();
        UI.checkIcon = Rect("CheckIcon", gameplay, active: false);

        var settings = Canvas("SettingsCanvas", ui, 30, active: false);
        UI.settingsCanvas = settings.GetComponent<ScreenRect>().Must();
        var dim = Engine.CreateObject("Dim", settings.Transform);
        dim.AddComponent<ScreenRect>();
        UI.settingsPanelBackgroundImage = dim.AddComponent<Image>();
        UI.settingsPanelBackgroundImage.Material = new Material { Color = Color.Black.WithAlpha(0f) };
        UI.settingsPanel = Rect("SettingsPanel", settings);
        UI.vibrationOnButton = Rect("VibrationOnButton", UI.settingsPanel.SceneObject);
        // Only the "on" button of each pair starts visible, which matches haptics being enabled.
        // The sound pair below is set up the same way.
        UI.vibratioOffButton = Rect("VibrationOffButton", UI.settingsPanel.SceneObject, active: false);
        UI.soundOnButton = Rect("SoundOnButton", UI.settingsPanel.SceneObject);
        UI.soundOffButton = Rect("SoundOffButton", UI.settingsPanel.SceneObject, active: false);

        var levelEnd = Canvas("LevelEndCanvas", ui, 20, active: false);
        UI.levelEndCanvas = levelEnd.GetComponent<ScreenRect>().Must();
        UI.successPanel = Rect("SuccessPanel", levelEnd, active: false);
        UI.failPanel = Rect("FailPanel", levelEnd, active: false);
    }

    public EventSystem Hub => Systems.GetComponent<EventSystem>().Must();
    public float FadeAlpha => UI.sceneTranstionImage.Material.Alpha;
    public float DimAlpha => UI.settingsPanelBackgroundImage.Material.Alpha;
    /// <summary>
    /// Reads X alone, so a panel scaled unevenly in Y or Z would go unnoticed here.
    /// </summary>
    public float PanelScale => UI.settingsPanel.Transform.LocalScale.X;

    /// <summary>Frames of <paramref name="delta"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float delta = 0.05f)
    {
        // Rounding keeps float error from losing a frame: 0.25 / 0.05 gives 5 frames. The time run
        // is a whole number of deltas, so a request under half a delta runs no frame at all.
        int frames = (int)MathF.Round(seconds / delta);
        for (int i = 0; i < frames; i++) Engine.Frame(delta);
    }

    public static bool Shown(Component element) => element.SceneObject.ActiveSelf;

    /// <summary>
    /// Each canvas carries a ScreenRect as well, because UI refers to a canvas by that component.
    /// The active flag is set last and affects this object only; children keep their own flag.
    /// </summary>
    SceneObject Canvas(string name, SceneObject parent, int sortOrder, bool active = true)
    {
        var o = Engine.CreateObject(name, parent.Transform);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<ScreenRect>();
        o.SetActive(active);
        return o;
    }

    ScreenRect Rect(string name, SceneObject parent, bool active = true)
    {
        var o = Engine.CreateObject(name, parent.Transform);
        var rect = o.AddComponent<ScreenRect>();
        o.SetActive(active);
        return rect;
    }
}
