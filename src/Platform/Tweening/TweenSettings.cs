namespace TamsorGames.Platform.Tweening;

/// <summary>Fluent set-up of a tween or sequence, before its first tick: <c>Tweens.Alpha(m, 1, 0.15f)
/// .SetEase(Ease.Linear).SetId("Fade")</c>. Each returns the tween it was given.</summary>
public static class TweenSettings
{
    /// <summary>Tag for <see cref="Tweens.Kill"/>: any object, compared with Equals (a string, a transform).</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times, each loop restarting from the start values; a negative
    /// count loops without end. The completion action runs once, after the last loop.</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return tween;
    }

    /// <summary>Waits this long before starting (inside a sequence: a pause before this member); the start
    /// value is read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = seconds > 0 ? seconds : 0;
        tween.delayLeft = tween.delay;
        return tween;
    }

    /// <summary>Runs when the tween ends by itself or is killed with completion; not when killed plainly.
    /// Replaces an earlier action.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Drops the tween silently once <paramref name="target"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject target) where T : Tween
    {
        tween.link = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Reads the duration given to the factory as a speed in units per second: the tween then lasts
    /// distance / speed, measured when it starts.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tweener
    {
        tween.speedBased = speedBased;
        return tween;
    }
}
