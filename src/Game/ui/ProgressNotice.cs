using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>A small line at the bottom of the screen, shown for the whole run when the save file or the
/// settings file cannot be kept, so the player is not surprised by a lost level later. It lives on an
/// active canvas and shows its <see cref="notice"/> object, which the scene data keeps hidden.</summary>
public class ProgressNotice : TamsorBehaviour
{
    [Data, Required] public TextElement notice = null!; // the loader refuses data without it

    protected internal override void Start()
    {
        var text = NoticeText(Tamsor.SystemContainer?.SaveSystem);
        if (notice == null || !notice.IsAlive) return;
        if (text != null) notice.Text = text;
        notice.SceneObject.SetActive(text != null);
    }

    /// <summary>What the notice says, or null when everything is kept.</summary>
    public static string? NoticeText(SaveSystem? save)
    {
        if (save == null) return null;
        if (save.ProgressNotKeptReason is { } progress) return $"Progress will not be saved: {progress}";
        if (save.SettingsNotKeptReason is { } settings) return $"Settings will not be saved: {settings}";
        return null;
    }
}
