using System.Collections.Generic;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Makes the rope's bones follow its physics joints every physics step: main bones are pulled
/// towards their joints by <see cref="smooth"/>, mid bones sit between main bones with a correction that
/// rounds the curve, and every bone turns to point along the chain. With n joints there are 2n bones:
/// bone 2j is joint j's main bone, bone 2j + 1 the mid bone after it.</summary>
public class RopeMeshController : TamsorBehaviour
{
    /// <summary>The most links a rope may have: each is a body and a joint the solver works through every substep.</summary>
    public const int MaxLinks = 1000;

    [Data, MaxCount(2 * MaxLinks)] public List<Transform> bones = new();
    [Data, MaxCount(MaxLinks), Carrying(typeof(Joint3D))] public List<Transform> joints = new();
    [Data, Range(0, 1)] public float smooth;
    [Data, Range(0, 1)] public float midSmooth = 0.75f;

    protected internal override void OnEnable() { }
    protected internal override void OnDisable() { }

    // Below this the bones have caught up with the joints (in units, and in 1 - |cos| of half a turn).
    const float SETTLED = 1e-6f;

    Vector3[] lastJoints = System.Array.Empty<Vector3>();
    Vector3[] positions = System.Array.Empty<Vector3>();
    Quaternion[] rotations = System.Array.Empty<Quaternion>();
    bool settled;

    protected internal override void FixedUpdate()
    {
        // A chain needs two joints and two bones per joint; anything less is left as the data placed it.
        if (joints.Count < 2 || bones.Count < 2 * joints.Count) return;
        // A resting rope's bones catch up and then stay: nothing to do until a joint moves.
        if (!JointsMoved() && settled) return;
        int count = 2 * joints.Count;
        if (positions.Length != count)
        {
            positions = new Vector3[count];
            rotations = new Quaternion[count];
        }
        // Worked out in place, then each bone is set once.
        for (int k = 0; k < count; k++)
        {
            positions[k] = bones[k].Position;
            rotations[k] = bones[k].Rotation;
        }
        float moved = SetMainBonesPositions();
        SetMidBonesPositions();
        moved = MathF.Max(moved, SetMainBonesRotation());
        for (int k = 0; k < count; k++) bones[k].SetPositionAndRotation(positions[k], rotations[k]);
        settled = moved < SETTLED;
    }

    bool JointsMoved()
    {
        if (lastJoints.Length != joints.Count) lastJoints = new Vector3[joints.Count];
        bool moved = false;
        for (int j = 0; j < joints.Count; j++)
        {
            var p = joints[j].Position;
            if (p == lastJoints[j]) continue;
            lastJoints[j] = p;
            moved = true;
        }
        return moved;
    }

    // The largest step a main bone made.
    float SetMainBonesPositions()
    {
        float t = MathEx.Clamp01(smooth), moved = 0f;
        for (int j = 0; j < joints.Count; j++)
        {
            var from = positions[2 * j];
            var to = Vector3.Lerp(from, joints[j].Position, t);
            positions[2 * j] = to;
            moved = MathF.Max(moved, Vector3.DistanceSquared(from, to));
        }
        return MathF.Sqrt(moved);
    }

    // In increasing order: the mid bone before is already moved, the one after still holds last step's place.
    void SetMidBonesPositions()
    {
        int n = joints.Count;
        float keep = MathEx.Clamp01(midSmooth);
        var p = positions;
        for (int j = 0; j < n; j++)
        {
            if (j < n - 1)
            {
                var c = Vector3.Lerp(p[2 * j], p[2 * j + 2], 0.5f);
                if (j == 0) p[2 * j + 1] = c;
                else
                {
                    var rounded = c + (2 * c - p[2 * j - 1] - p[2 * j + 3]);
                    p[2 * j + 1] = Vector3.Lerp(rounded, c, keep);
                }
            }
            else
            {
                // The last mid bone mirrors the one before it through the last main bone.
                var last = p[2 * j];
                p[2 * j + 1] = last + (last - p[2 * j - 1]);
            }
        }
    }

    // The largest turn a bone made, as 1 - |cos| of half of it.
    float SetMainBonesRotation()
    {
        float t = MathEx.Clamp01(smooth), turned = 0f;
        int count = 2 * joints.Count;
        var p = positions;
        for (int k = 0; k < count; k++)
        {
            var from = rotations[k];
            Quaternion target;
            if (k == 0) target = joints[0].Rotation;
            else if (k == count - 1) target = rotations[k - 1];
            else
            {
                var a = Vector3.Normalize(p[k] - p[k - 1]);
                var b = Vector3.Normalize(p[k + 1] - p[k]);
                var f = Vector3.Normalize(a + b);
                // Coincident bones give no direction; the bone then keeps its turn.
                target = float.IsFinite(f.X) ? MathEx.LookRotation(f, Vector3.Transform(Vector3.UnitY, rotations[k - 1])) : from;
            }
            var to = Nlerp(from, target, t);
            rotations[k] = to;
            turned = MathF.Max(turned, 1f - MathF.Abs(Quaternion.Dot(from, to)));
        }
        return turned;
    }

    static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        // The shorter way round: q and -q are the same turn.
        if (Quaternion.Dot(from, to) < 0) to = -to;
        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }
}
