/*
 * Moves a float, vector or colour from its current value to a fixed target by writing blended
 * values through a setter. The generic base reads the start and does the writing, while each
 * sealed subclass supplies the blend and the distance for its type. CaptureStart has to run before
 * Apply or Distance, because both work from the stored start.
 */
using System.Numerics;

namespace TamsorGames.Platform.Tweening;

/// <summary>A tween of a value reached through a getter and a setter: the core every convenience
/// factory builds on.</summary>
public abstract class ValueTween<T> : Tweener where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    /// <summary>
    /// Holds default(T) until CaptureStart fills it; capturing again overwrites it.
    /// </summary>
    protected T from;
    protected readonly T to;

    protected ValueTween(Func<T> getter, Action<T> setter, T to, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.to = to;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => from;

    protected override void CaptureStart() => from = getter();
    protected override void Apply(float eased) => setter(Lerp(from, to, eased));
    /// <summary>
    /// Writes the target itself, since a blend at 1 can miss it by float rounding.
    /// </summary>
    protected override void ApplyEnd() => setter(to);

    /// <summary>Unclamped, so overshooting eases overshoot the value too.</summary>
    protected abstract T Lerp(T a, T b, float t);
}

public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(getter, setter, to, duration) { }
    /// <summary>
    /// From 2 to 10, t = 0.5 gives 6 and an overshooting t = 1.1 gives 10.8.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Distance => MathF.Abs(to - from);
}

public sealed class Vector3Tween : ValueTween<Vector3>
{
    internal Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) : base(getter, setter, to, duration) { }
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override float Distance => Vector3.Distance(from, to);
}

public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration) : base(getter, setter, to, duration) { }
    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Straight-line distance in RGBA space, for speed-based colour tweens.</summary>
    protected override float Distance
    {
        get
        {
            // Alpha weighs as much as each colour channel, so a pure fade from alpha 1 to 0 has
            // distance 1, not 0.
            float r = to.R - from.R, g = to.G - from.G, b = to.B - from.B, a = to.A - from.A;
            return MathF.Sqrt(r * r + g * g + b * b + a * a);
        }
    }
}
