using System.Numerics;

namespace TamsorGames.Platform.Tweening;

/// <summary>Moves a position along an open Catmull-Rom path that starts where the target is when the tween
/// starts and then passes through the given points; the ease applies to the share of the path's length.</summary>
public sealed class PathTween : Tweener
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3[] points;
    readonly int resolution;
    CatmullRomPath? path;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> points, int resolution, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.points = points.ToArray(); // the caller may reuse its array
        this.resolution = Math.Max(1, resolution);
    }

    /// <summary>The path, built when the tween starts; null before.</summary>
    public CatmullRomPath? Path => path;

    protected override void CaptureStart() => path = new CatmullRomPath(getter(), points, resolution);
    CatmullRomPath Started => path ?? throw new InvalidOperationException("The path is built when the tween starts.");
    protected override float Distance => Started.Length;
    protected override void Apply(float eased) => setter(Started.PointAtFraction(eased));
    protected override void ApplyEnd() => setter(Started.End);
}
