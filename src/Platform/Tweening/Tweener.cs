namespace TamsorGames.Platform.Tweening;

/// <summary>A tween that moves one value from its start (read when the tween starts) to an end over a
/// duration, or at a speed: then the duration is the distance divided by the speed, fixed when it starts.</summary>
public abstract class Tweener : Tween
{
    internal float duration;          // seconds; units per second when speed based
    internal bool speedBased;
    internal Ease ease = Ease.OutQuad;
    bool started;
    double loopLength;
    double loopTime;
    int loopsDone;

    protected Tweener(float duration) { this.duration = duration; }

    public Ease Ease => ease;

    /// <summary>Seconds per loop: known once the tween has started (speed-based ones depend on the distance).</summary>
    public float Duration => started ? (float)loopLength : speedBased ? float.NaN : Math.Max(0f, duration);

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void CaptureStart();

    /// <summary>Distance from the start value to the end value, after <see cref="CaptureStart"/>.</summary>
    protected abstract float Distance { get; }

    /// <summary>Writes the value at <paramref name="eased"/> (0 start, 1 end; may lie outside for overshooting eases).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    protected abstract void ApplyEnd();

    void Start()
    {
        started = true;
        CaptureStart();
        float seconds = speedBased ? (duration > 0 ? Distance / duration : 0) : duration;
        loopLength = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
    }

    internal override double Advance(double dt)
    {
        if (!ConsumeDelay(ref dt)) return -1;
        if (!started) Start();
        loopTime += dt;
        if (loopLength <= 0)
        {
            // Nothing to animate: every loop ends at once.
            ApplyEnd();
            Finish();
            return loopTime;
        }
        while (loopTime >= loopLength)
        {
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                double left = loopTime - loopLength;
                ApplyEnd();
                Finish();
                return left;
            }
            loopTime -= loopLength;
        }
        Apply(Easing.Evaluate(ease, (float)(loopTime / loopLength)));
        return -1;
    }

    internal override void Replay()
    {
        delayLeft = delay;
        loopTime = 0;
        loopsDone = 0;
        completed = false;
    }

    internal override void JumpToEnd()
    {
        if (completed) return;
        if (!started) Start();
        delayLeft = 0;
        ApplyEnd();
        Finish();
    }
}
