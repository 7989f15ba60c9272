namespace TamsorGames.Platform.Tweening;

/// <summary>Easing curves: how a tween's linear progress 0..1 maps to the share of the way covered.</summary>
public enum Ease
{
    /// <summary>The default of every value tween: fast start, gentle stop.</summary>
    OutQuad,
    Linear,
    /// <summary>Runs a little past the end, then settles back (pop-in panels).</summary>
    OutBack,
}

public static class Easing
{
    /// <summary>The usual back-out overshoot constant (about 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Value of <paramref name="ease"/> at progress <paramref name="t"/> in 0..1; 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutBack:
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            default: return t * (2f - t);
        }
    }
}
