using System.Numerics;

namespace TamsorGames.Platform.Tweening;

/// <summary>Where game code makes and kills tweens: <c>Tweens.Position(hand, end, 3f)</c>,
/// <c>Tweens.Kill("SceneTransitionFade")</c>. Every factory registers the new tween with
/// <see cref="Manager"/>, the tween manager of <see cref="Engine.Current"/>; the tween starts moving at the manager's next tick and reads its start value then.
/// Tweens built from a transform or a component are linked to its scene object and are dropped silently once
/// that object is destroyed.</summary>
public static class Tweens
{
    /// <summary>The manager the factories register with: the first tween manager that the current engine
    /// ticks, or null.</summary>
    public static TweenManager? Manager => Engine.Current is { } engine ? ManagerOf(engine) : null;

    /// <summary>Makes sure <paramref name="engine"/> ticks a tween manager; calling it again for the same engine
    /// reuses the manager rather than ticking tweens twice.</summary>
    public static TweenManager Init(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ManagerOf(engine) is { } existing) return existing;
        var manager = new TweenManager();
        engine.Tickers.Add(manager);
        return manager;
    }

    static TweenManager? ManagerOf(Engine engine)
    {
        foreach (var ticker in engine.Tickers)
            if (ticker is TweenManager m) return m;
        return null;
    }

    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new FloatTween(getter, setter, to, duration));

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(new Vector3Tween(getter, setter, to, duration));

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Register(new ColorTween(getter, setter, to, duration));

    /// <summary>World position of <paramref name="target"/>.</summary>
    public static Vector3Tween Position(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Vector3Tween(() => target.Position, p => target.Position = p, to, duration) { link = target.SceneObject };
        return Register(t);
    }

    public static Vector3Tween LocalScale(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Vector3Tween(() => target.LocalScale, s => target.LocalScale = s, to, duration) { link = target.SceneObject };
        return Register(t);
    }

    /// <summary>Alpha of a material. Materials are not scene objects: link the tween to the renderer's object
    /// with <see cref="TweenSettings.SetLink"/> when that object may be destroyed first.</summary>
    public static FloatTween Alpha(Material material, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Register(new FloatTween(() => material.Alpha, a => material.Alpha = a, to, duration));
    }

    /// <summary>Vertical field of view of <paramref name="camera"/>, in degrees; linked to the camera's object.</summary>
    public static FloatTween FieldOfView(Camera camera, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return FieldOfView(camera, () => camera.FieldOfView, v => camera.FieldOfView = v, to, duration);
    }

    /// <summary>Field of view of a camera component, through its own getter and setter; linked to the camera's object.</summary>
    public static FloatTween FieldOfView(Component camera, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = new FloatTween(getter, setter, to, duration) { link = camera.SceneObject };
        return Register(t);
    }

    /// <summary>World position of <paramref name="target"/> along an open Catmull-Rom path from where it is
    /// when the tween starts through <paramref name="points"/>; <paramref name="resolution"/> is the number of
    /// samples per segment used to measure the path.</summary>
    public static PathTween Path(Transform target, ReadOnlySpan<Vector3> points, float duration, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new PathTween(() => target.Position, p => target.Position = p, points, resolution, duration) { link = target.SceneObject };
        return Register(t);
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills the running tweens and sequences with this id; see <see cref="TweenManager.Kill"/>.</summary>
    public static int Kill(object? id, bool complete = false) => Manager?.Kill(id, complete) ?? 0;

    static T Register<T>(T tween) where T : Tween
    {
        var manager = Manager ?? throw new InvalidOperationException(
            "No tween manager: create one with Tweens.Init(engine) before making tweens.");
        manager.Add(tween);
        return tween;
    }
}
