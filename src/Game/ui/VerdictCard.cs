using System.Collections.Generic;
using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The card of a verdict: the success or the fail panel of the level-end screen. It lets the
/// player see what happened first: the level stays in full view for <see cref="delay"/>, then the backdrop
/// dims and the card springs in, placed where it covers no stick figure, with one line on why the level
/// was won or lost. The screen takes every press from the verdict on, as before.</summary>
public class VerdictCard : TamsorBehaviour
{
    static readonly float[] Scales = { 1f, 0.9f, 0.8f, 0.7f, 0.6f };
    const float SearchStep = 10f; // reference pixels between the heights tried

    [Data] public bool won;
    [Data] public Image? backdrop;
    /// <summary>The line that says why; the level's judge words it.</summary>
    [Data] public TextElement? reason;
    /// <summary>Game seconds between the verdict and the card's arrival: a knocked figure has landed by then.</summary>
    [Data, NonNegative] public float delay = 0.9f;
    [Data, NonNegative] public float entranceSeconds = 0.45f;
    /// <summary>Reference pixels kept clear around every figure and inside the window's edges.</summary>
    [Data, NonNegative] public float margin = 24f;

    Vector3 homePosition;
    bool homeKnown;
    float placedScale = 1f;

    /// <summary>Whether the card has arrived and settled, so its buttons are where they look.</summary>
    public bool HasArrived { get; private set; }

    protected internal override void OnEnable()
    {
        if (!homeKnown)
        {
            homePosition = Transform.LocalPosition;
            homeKnown = true;
        }
        HasArrived = false;
        Transform.LocalScale = Vector3.Zero;
        if (backdrop?.Material != null) backdrop.Material.Alpha = 0f;
        // A level whose judge gives no reason shows no line rather than a wrong one.
        if (reason != null) reason.Text = Engine.FindFirst<IVerdictReason>()?.VerdictReason(won) ?? "";
        StartRoutine(ArriveCor());
    }

    protected internal override void OnDisable()
    {
        StopAllRoutines();
        Tweens.Kill(Transform);
    }

    IEnumerator<Wait> ArriveCor()
    {
        yield return Wait.ForSeconds(delay);
        Place();
        Tweens.Kill(Transform);
        var sequence = Tweens.Sequence().SetId(Transform).SetLink(SceneObject)
            .Append(Tweens.LocalScale(Transform, new Vector3(placedScale, placedScale, 1f), entranceSeconds).SetEase(Ease.OutBack));
        if (backdrop?.Material is { } dim)
            sequence.Join(Tweens.Alpha(dim, 1f, entranceSeconds).SetLink(backdrop.SceneObject));
        sequence.OnComplete(() => HasArrived = true);
    }

    /// <summary>Moves the card to the height nearest its home that covers no figure, at the largest scale
    /// that allows one; with no such place it stays at home, full size.</summary>
    internal void Place()
    {
        float unit = Canvas.ScaleFor(Engine);
        if (unit <= 0f) return;
        var card = LayoutExtent(unit);
        var figures = FigureRects(margin * unit);
        var window = Canvas.ScreenArea(Engine);
        float limit = window.Height / unit; // reference pixels: no place further than the window is tall
        foreach (float scale in Scales)
        {
            for (float step = 0f; step <= limit; step += SearchStep)
            {
                foreach (float y in step == 0f ? new[] { homePosition.Y } : new[] { homePosition.Y + step, homePosition.Y - step })
                {
                    var at = Offset(card, scale, (y - homePosition.Y) * unit);
                    if (!Inside(at, window, margin * unit) || Overlaps(at, figures)) continue;
                    Transform.LocalPosition = new Vector3(homePosition.X, y, homePosition.Z);
                    placedScale = scale;
                    return;
                }
            }
        }
        Transform.LocalPosition = homePosition;
        placedScale = 1f;
    }

    /// <summary>Everything the card draws (its own rectangle and what sticks out of it, like the badge) at
    /// its home, full size, relative to its pivot point.</summary>
    (Vector2 Pivot, PixelRect Extent) LayoutExtent(float unit)
    {
        var keepScale = Transform.LocalScale;
        var keepPosition = Transform.LocalPosition;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = homePosition;
        var rect = SceneObject.GetComponent<ScreenRect>();
        if (rect == null) return (Vector2.Zero, default);
        var own = rect.GetScreenRect();
        var min = own.Min;
        var max = own.Max;
        foreach (var part in SceneObject.GetComponentsInChildren<ScreenRect>())
        {
            var r = part.GetScreenRect();
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        var pivot = own.Min + own.Size * rect.Pivot;
        Transform.LocalScale = keepScale;
        Transform.LocalPosition = keepPosition;
        return (pivot, PixelRect.FromCorners(min, max));
    }

    static PixelRect Offset((Vector2 Pivot, PixelRect Extent) card, float scale, float dy)
    {
        var shifted = card.Pivot + new Vector2(0f, dy);
        var min = shifted + (card.Extent.Min - card.Pivot) * scale;
        var max = shifted + (card.Extent.Max - card.Pivot) * scale;
        return PixelRect.FromCorners(min, max);
    }

    List<PixelRect> FigureRects(float pad)
    {
        var rects = new List<PixelRect>();
        var camera = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (camera == null) return rects;
        foreach (var figure in Engine.FindAll<StickmanController>())
            if (StickFigureBounds.TryScreenRect(figure, camera, out var r))
                rects.Add(PixelRect.FromCorners(r.Min - new Vector2(pad), r.Max + new Vector2(pad)));
        return rects;
    }

    static bool Inside(in PixelRect r, in PixelRect window, float pad) =>
        r.X >= window.X + pad && r.Y >= window.Y + pad && r.X + r.Width <= window.X + window.Width - pad && r.Y + r.Height <= window.Y + window.Height - pad;

    static bool Overlaps(in PixelRect r, List<PixelRect> others)
    {
        foreach (var o in others)
            if (r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height) return true;
        return false;
    }
}
