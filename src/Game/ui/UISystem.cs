using System.Collections.Generic;
using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Owns the game's screens and only shows and hides them: the loading panel, the level-change
/// fade, the in-play canvas with the level counter and the check icon, the settings panel and the
/// level-end canvas. To show an element is to set the object carrying it active.</summary>
public class UISystem : TamsorBehaviour, IControlArgumentCheck
{
    public const string SceneTransitionFadeId = "SceneTransitionFade";
    public const string SettingsPanelAnimationId = "SettingsPanelAnimation";

    // The screens' parts: each is required, so the loader refuses data without it and none is null in play.
    [Data, Required] public ScreenRect openingPanel = null!;
    [Data, Required] public Image sceneTranstionImage = null!;
    [Data, Required] public ScreenRect gameplayBasicsCanvas = null!;
    [Data, Required] public TextElement levelCounter = null!;
    [Data, Required] public ScreenRect checkIcon = null!;
    [Data, Required] public ScreenRect settingsCanvas = null!;
    [Data, Required] public ScreenRect settingsPanel = null!;
    [Data, Required] public Image settingsPanelBackgroundImage = null!;
    [Data, NonNegative] public float settingsPanelOpeningDuration = 0.5f;
    [Data, NonNegative] public float settingsPanelClosingDuration = 0.15f;
    [Data, Required] public ScreenRect vibrationOnButton = null!;
    [Data, Required] public ScreenRect vibratioOffButton = null!;
    [Data, Required] public ScreenRect soundOnButton = null!;
    [Data, Required] public ScreenRect soundOffButton = null!;
    [Data, Required] public ScreenRect levelEndCanvas = null!;
    [Data, Required] public ScreenRect successPanel = null!;
    [Data, Required] public ScreenRect failPanel = null!;

    EventSystem? hub;

    // Replaces the base reaction: the handlers live exactly as long as the component is enabled.
    protected internal override void OnEnable()
    {
        hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) return;
        hub.OnWinLevel.Register(OnWinLevel);
        hub.OnLoseLevel.Register(OnLoseLevel);
        hub.OnLevelLoaded.Register(OnLevelLoaded);
    }

    protected internal override void OnDisable()
    {
        if (hub == null) return;
        hub.OnWinLevel.UnRegister(OnWinLevel);
        hub.OnLoseLevel.UnRegister(OnLoseLevel);
        hub.OnLevelLoaded.UnRegister(OnLevelLoaded);
        hub = null;
    }

    // ---------- loading screen ----------

    public void ShowGameLoadingScreen(float duration) => StartRoutine(ShowGameLoadingScreenCor(duration));

    IEnumerator<Wait> ShowGameLoadingScreenCor(float duration)
    {
        Show(openingPanel);
        yield return Wait.ForSeconds(duration);
        Hide(openingPanel);
        ShowGameplayBasicsCanvas();
    }

    /// <summary>Whether the opening panel is up; it takes every press while it is.</summary>
    public bool IsLoadingScreenShown => IsShown(openingPanel);

    // ---------- level-change fade ----------

    /// <summary>Covers the screen, holds, clears it again; returns the time until it is covered.</summary>
    public float DoSceneTransitionFade(float fadeInDuration, float fadeOutDuration, float waitBetweenFade)
    {
        Tweens.Kill(SceneTransitionFadeId); // not completed: a new fade goes on from the alpha it finds
        var image = sceneTranstionImage;
        if (image != null && image.Material != null && image.IsAlive)
        {
            Tweens.Sequence().SetId(SceneTransitionFadeId).SetLink(image.SceneObject)
                .Append(Tweens.Alpha(image.Material, 1f, fadeInDuration).SetEase(Ease.Linear))
                // Inside the sequence the delay is the hold between covering and clearing.
                .Append(Tweens.Alpha(image.Material, 0f, fadeOutDuration).SetEase(Ease.Linear).SetDelay(waitBetweenFade));
        }
        return fadeInDuration;
    }

    // ---------- in-play canvas ----------

    public void ShowGameplayBasicsCanvas() => Show(gameplayBasicsCanvas);

    public void HideGameplayBasicsCanvas()
    {
        HideCheckIcon();
        Hide(gameplayBasicsCanvas);
    }

    public void ShowLevelCounter() => Show(levelCounter);
    public void HideLevelCounter() => Hide(levelCounter);

    public void SetLevelCounter(int level) =>
        SetLevelCounter("Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetLevelCounter(string text)
    {
        if (levelCounter != null) levelCounter.Text = text;
    }

    public void ShowCheckIcon() => Show(checkIcon);
    public void HideCheckIcon() => Hide(checkIcon);

    /// <summary>The check icon's operation: the player ends the level.</summary>
    public void OnLevelEndBegin()
    {
        Tamsor.SystemContainer?.EventSystem?.OnLevelEndBegin.Invoke();
        HideGameplayBasicsCanvas();
    }

    // ---------- settings panel ----------

    /// <summary>Whether the settings screen is up (it stays up until a closing animation has finished).</summary>
    public bool IsSettingsPanelShown => IsShown(settingsCanvas);

    /// <summary>The panel is shrinking away: its canvas is still up, but a request to open it should open it.</summary>
    public bool IsSettingsPanelClosing => settingsPanelClosing && IsSettingsPanelShown;
    bool settingsPanelClosing;

    public void ShowSettingsPanel()
    {
        settingsPanelClosing = false;
        Show(settingsCanvas);
        if (settingsPanel != null) settingsPanel.Transform.LocalScale = Vector3.Zero;
        Tweens.Kill(SettingsPanelAnimationId);
        var sequence = Tweens.Sequence().SetId(SettingsPanelAnimationId);
        if (settingsPanel != null)
            sequence.Append(Tweens.LocalScale(settingsPanel.Transform, Vector3.One, settingsPanelOpeningDuration).SetEase(Ease.OutBack));
        if (settingsPanelBackgroundImage?.Material is { } dim)
            sequence.Join(Tweens.Alpha(dim, 1f, settingsPanelOpeningDuration).SetLink(settingsPanelBackgroundImage.SceneObject));
    }

    public void HideSettingsPanel()
    {
        settingsPanelClosing = true;
        Tweens.Kill(SettingsPanelAnimationId);
        var sequence = Tweens.Sequence().SetId(SettingsPanelAnimationId);
        if (settingsPanel != null)
            sequence.Append(Tweens.LocalScale(settingsPanel.Transform, new Vector3(0.2f), settingsPanelClosingDuration).SetEase(Ease.Linear));
        if (settingsPanelBackgroundImage?.Material is { } dim)
            sequence.Join(Tweens.Alpha(dim, 0f, settingsPanelClosingDuration).SetLink(settingsPanelBackgroundImage.SceneObject));
        // The scale is left at 0.2; the next opening starts from 0 again.
        sequence.OnComplete(() =>
        {
            settingsPanelClosing = false;
            Hide(settingsCanvas);
        });
    }

    // ---------- settings toggles ----------

    // The choices of the last run come back from the settings file; showing them writes nothing.
    protected internal override void Start()
    {
        var settings = Tamsor.SystemContainer?.SaveSystem?.Settings;
        if (settings == null) return;
        if (settings.VibrationOn) VibrationdOn(); else VibrationOff();
        if (settings.SoundOn) SoundOn(); else SoundOff();
    }

    public void VibrationdOn()
    {
        Show(vibrationOnButton);
        Hide(vibratioOffButton);
        GameServices.SetHaptics(Engine, true);
        Tamsor.SystemContainer?.SaveSystem?.SetVibrationOn(true);
    }

    public void VibrationOff()
    {
        Hide(vibrationOnButton);
        Show(vibratioOffButton);
        GameServices.SetHaptics(Engine, false);
        Tamsor.SystemContainer?.SaveSystem?.SetVibrationOn(false);
    }

    public void SoundOn()
    {
        Show(soundOnButton);
        Hide(soundOffButton);
        GameServices.SetSound(Engine, true);
        Tamsor.SystemContainer?.SaveSystem?.SetSoundOn(true);
    }

    public void SoundOff()
    {
        Hide(soundOnButton);
        Show(soundOffButton);
        GameServices.SetSound(Engine, false);
        Tamsor.SystemContainer?.SaveSystem?.SetSoundOn(false);
    }

    /// <summary>Opens a web link in the browser; the application refuses anything but http and https.</summary>
    public void OpenURL(string link) => Engine.Application.OpenUrl(link);

    string? IControlArgumentCheck.CheckArgument(string operation, string? argument) =>
        operation == nameof(OpenURL) && !ApplicationServices.IsWebLink(argument ?? "")
            ? $"the link \"{argument}\" is not an http or https address"
            : null;

    // ---------- hub handlers ----------

    // A fresh level has nothing to drop yet: the icon of the level before (a restart mid-stroke) must not
    // survive into it. The level's own components show it again: a drawing level after its first stroke,
    // a rope level from its director's first frame (its start reaction, which runs after this load).
    void OnLevelLoaded()
    {
        HideLevelEndCanvas();
        HideCheckIcon();
        ShowGameplayBasicsCanvas();
        ShowLevelCounter();
    }

    void OnWinLevel() => ShowVerdict(successPanel);
    void OnLoseLevel() => ShowVerdict(failPanel);

    void ShowVerdict(ScreenRect panel)
    {
        HideGameplayBasicsCanvas();
        HideLevelCounter();
        ShowLevelEndCanvas();
        Show(panel);
    }

    void ShowLevelEndCanvas() => Show(levelEndCanvas);

    void HideLevelEndCanvas()
    {
        Hide(levelEndCanvas);
        Hide(failPanel);
        Hide(successPanel);
    }

    // ---------- helpers ----------

    // An unset reference is reported when the scene data is loaded; at run time it is simply skipped,
    // so a scene built in code without screens still plays.
    static void Show(Component element) => SetShown(element, true);
    static void Hide(Component element) => SetShown(element, false);

    static void SetShown(Component element, bool shown)
    {
        if (element != null && element.IsAlive) element.SceneObject.SetActive(shown);
    }

    static bool IsShown(Component element) => element != null && element.IsAlive && element.SceneObject.ActiveSelf;
}
