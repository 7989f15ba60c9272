using System.Collections.Generic;

namespace TamsorGames;

/// <summary>How a released object met the rope, noted every physics step of its fall, so a loss can say what
/// happened: it never came near the rope (missed it), it left the rope sideways (rolled off a single pass
/// or over the V's edge), or it went down through the rope with little sideways travel (through a net whose
/// passes lie too far apart). Near means within the object's half size plus the rope's reach of any joint.</summary>
public sealed class RopeLanding
{
    public const string Missed = "It missed the rope", RolledOff = "It rolled off the rope", FellThrough = "It fell through the net";
    // A link's radius and the play of a contact; and the sideways travel, in object sizes, that is a roll.
    const float ROPE_REACH = 0.4f, ROLL_TRAVEL_PER_SIZE = 0.5f;

    readonly IReadOnlyList<Transform> joints;
    readonly float reach, rollTravel;
    bool touched;
    Vector2 firstTouch, lastTouch;

    /// <param name="size">The object's largest extent in world units.</param>
    public RopeLanding(IReadOnlyList<Transform>? joints, float size)
    {
        this.joints = joints ?? Array.Empty<Transform>();
        reach = size / 2 + ROPE_REACH;
        rollTravel = size * ROLL_TRAVEL_PER_SIZE;
    }

    public void Note(Vector3 position)
    {
        if (!NearRope(position)) return;
        var flat = new Vector2(position.X, position.Z);
        if (!touched) firstTouch = flat;
        touched = true;
        lastTouch = flat;
    }

    /// <summary>What happened to an object that was lost.</summary>
    public string LossReason =>
        !touched ? Missed : Vector2.Distance(firstTouch, lastTouch) >= rollTravel ? RolledOff : FellThrough;

    bool NearRope(Vector3 p)
    {
        float r2 = reach * reach;
        foreach (var joint in joints)
            if (joint != null && joint.SceneObject.IsAlive && Vector3.DistanceSquared(joint.Position, p) <= r2) return true;
        return false;
    }
}
