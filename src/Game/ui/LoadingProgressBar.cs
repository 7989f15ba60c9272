using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Fills a bar from empty to full over <see cref="duration"/> seconds of game time, counted from
/// the moment its panel is shown. The fill is a child rectangle stretched from the bar's left edge.</summary>
public class LoadingProgressBar : TamsorBehaviour
{
    [Data, Required] public ScreenRect fill = null!; // the loader refuses data without it
    /// <summary>Game seconds to fill; matches the time the loading panel is shown at start.</summary>
    [Data, Positive] public float duration = 4f;

    double shownAt;

    public float Progress { get; private set; }

    // Replaces the base reaction: each showing starts the bar again from empty.
    protected internal override void OnEnable()
    {
        shownAt = Engine.Time.GameTime;
        SetProgress(0f);
    }

    protected internal override void Update()
    {
        float elapsed = (float)(Engine.Time.GameTime - shownAt);
        SetProgress(duration > 0 ? elapsed / duration : 1f);
    }

    void SetProgress(float progress)
    {
        Progress = MathEx.Clamp01(progress);
        if (fill == null) return;
        fill.AnchorMax = new Vector2(Progress, fill.AnchorMax.Y);
    }
}
