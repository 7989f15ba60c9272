namespace TamsorGames;

/// <summary>A post of a rope level turns see-through while it stands between the camera and the rope's head,
/// so the head can be found behind it; it turns solid again once the head is in the open. The post is its
/// object's unit cube, sized and turned by its transform, like its collider and its mesh.</summary>
public class SeeThroughOverHead : TamsorBehaviour
{
    const float SEE_THROUGH_ALPHA = 0.2f;
    const float FADE_OUT_SECONDS = 0.15f, FADE_IN_SECONDS = 0.3f;
    // The head as drawn, in world units: a head partly hidden counts as hidden.
    const float HEAD_RADIUS = 0.35f;

    MeshRenderer? renderer;
    Transform? head;
    float opaqueAlpha = 1f;

    protected internal override void OnEnable()
    {
        renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) opaqueAlpha = renderer.Material.Alpha;
    }

    protected internal override void Update()
    {
        if (renderer == null) return;
        if (head == null || !head.SceneObject.IsAlive) head = Engine.FindFirst<RealHead>()?.Transform;
        var camera = Camera.Main(Engine);
        bool hides = head != null && camera != null && Hides(camera.Transform.Position, head.Position);
        float target = hides ? SEE_THROUGH_ALPHA : opaqueAlpha;
        var material = renderer.Material;
        if (material.Alpha == target) return;
        float rate = (opaqueAlpha - SEE_THROUGH_ALPHA) / (hides ? FADE_OUT_SECONDS : FADE_IN_SECONDS);
        material.Alpha = MoveTowards(material.Alpha, target, rate * Engine.Time.DeltaTime);
        // Solid again, it is drawn with the solid things, in front of the see-through grid behind it.
        material.Transparent = material.Alpha < opaqueAlpha;
    }

    static float MoveTowards(float from, float to, float by) =>
        from < to ? MathF.Min(from + by, to) : MathF.Max(from - by, to);

    /// <summary>Whether the post stands between the eye and the head: the line from one to the other passes
    /// through the post grown by the head's radius, and enters it more than that radius before the head (a head
    /// that only rests against the post's near side is in the open).</summary>
    internal bool Hides(Vector3 eye, Vector3 headAt)
    {
        var from = Transform.InverseTransformPoint(eye);
        var to = Transform.InverseTransformPoint(headAt);
        var scale = Vector3.Max(Vector3.Abs(Transform.LossyScale), new Vector3(1e-3f));
        var half = new Vector3(0.5f) + new Vector3(HEAD_RADIUS) / scale;
        // The segment's parameter is the same in local and in world space.
        return EnterSegment(from, to, half) is { } enter && (1f - enter) * Vector3.Distance(eye, headAt) > HEAD_RADIUS;
    }

    /// <summary>Where the segment a-b first meets the box centred on the origin with the given half sizes, as a
    /// fraction of the way from a to b; null if it misses (slab test).</summary>
    static float? EnterSegment(Vector3 a, Vector3 b, Vector3 half)
    {
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = b[axis] - start, h = half[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < -h || start > h) return null;
                continue;
            }
            float t1 = (-h - start) / delta, t2 = (h - start) / delta;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return null;
        }
        return enter;
    }
}
