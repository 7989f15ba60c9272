using System.Collections.Generic;

namespace TamsorGames;

/// <summary>How a released object met the rope, noted every physics step of its fall, so a loss can say what
/// happened: it never came near the rope (missed it), it only ever had rope on one side of it (rolled off a
/// single pass or over the V's edge), or at some step rope surrounded it (no half-plane through it, seen from
/// above, held all the rope near it: it lay in a net and went down through it). It met the rope when it came
/// within touching distance of the line through the joints; the rope near it, for the net, is the joints
/// within its half size plus the rope's reach.</summary>
public sealed class RopeLanding
{
    public const string Missed = "It missed the rope", RolledOff = "It rolled off the rope", FellThrough = "It fell through the net";
    // How far from a joint the rope around it counts for the net.
    const float ROPE_REACH = 0.4f;
    // The rope's radius round the line through its joints, and the play of a contact.
    const float ROPE_RADIUS = 0.15f, CONTACT_PLAY = 0.1f;

    readonly IReadOnlyList<Transform> joints;
    readonly float reach, touching;
    readonly List<float> angles = new();
    bool touched, inNet;

    /// <param name="size">The object's largest extent in world units.</param>
    public RopeLanding(IReadOnlyList<Transform>? joints, float size)
    {
        this.joints = joints ?? Array.Empty<Transform>();
        reach = size / 2 + ROPE_REACH;
        touching = size / 2 + ROPE_RADIUS + CONTACT_PLAY;
    }

    public void Note(Vector3 position)
    {
        angles.Clear();
        float r2 = reach * reach;
        // By index: an interface's enumerator would be garbage every physics step of the fall.
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint == null || !joint.SceneObject.IsAlive) continue;
            if (!touched && i > 0 && joints[i - 1] is { } before && before.SceneObject.IsAlive
                && DistanceToSegment(position, before.Position, joint.Position) <= touching) touched = true;
            var d = joint.Position - position;
            if (d.LengthSquared() > r2) continue;
            // A joint straight above or below says nothing about the sides.
            if (d.X * d.X + d.Z * d.Z > 1e-6f) angles.Add(MathF.Atan2(d.Z, d.X));
        }
        if (!inNet && Surrounded(angles)) inNet = true;
    }

    /// <summary>What happened to an object that was lost.</summary>
    public string LossReason => !touched ? Missed : inNet ? FellThrough : RolledOff;

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Whether directions round a point leave no gap of half a turn or more.</summary>
    static bool Surrounded(List<float> angles)
    {
        if (angles.Count < 3) return false;
        angles.Sort();
        float widestGap = angles[0] + MathF.Tau - angles[^1];
        for (int i = 1; i < angles.Count; i++) widestGap = MathF.Max(widestGap, angles[i] - angles[i - 1]);
        // A little short of half a turn: a straight line under the point is not a net.
        return widestGap < MathF.PI - 0.05f;
    }
}
