#nullable enable
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>Draws a smooth round tube through the world positions of a chain of transforms (a rope's bones),
/// with round ends and a radius in world units. The tube is rebuilt from the bones every frame it is drawn,
/// in place: moving the bones is all it takes to bend it. Chains of fewer than two bones draw nothing.</summary>
public sealed class TubeRenderer : Component
{
    [Data, MaxCount(4096)] public List<Transform> Bones = new();
    [Data, Positive] public float Radius = 0.1f;
    /// <summary>Vertices around the tube.</summary>
    [Data, Range(3, 64)] public int Sides = 12;
    /// <summary>Rings of each round end, from its rim to its tip.</summary>
    [Data, Range(1, 16)] public int CapRings = 4;
    /// <summary>Rings from one bone to the next, on a curve through the bones; 1 puts a ring at each bone only.</summary>
    [Data, Range(1, 16)] public int SegmentRings = 2;
    [Data] public Material Material = new();

    internal readonly TubeMesh Mesh = new();
    Vector3[] points = new Vector3[16];

    /// <summary>Rebuilds the vertices from where the bones are now; false when there is nothing to draw
    /// (fewer than two live bones). Missing or destroyed bones are left out of the chain. A rope at rest keeps
    /// its vertices: with the same bone positions and settings as the last build, nothing is rebuilt.</summary>
    internal bool Rebuild()
    {
        var bones = Bones;
        int n = 0;
        if (bones != null)
        {
            if (points.Length < bones.Count) points = new Vector3[Math.Max(bones.Count, points.Length * 2)];
            foreach (var bone in bones)
                if (bone != null && bone.SceneObject.IsAlive) points[n++] = bone.Position;
        }
        var settings = (Radius, Sides, CapRings, SegmentRings);
        if (built && settings == builtWith && points.AsSpan(0, n).SequenceEqual(builtPoints.AsSpan(0, builtCount))) return true;
        built = Mesh.Build(points.AsSpan(0, n), Radius, Sides, CapRings, SegmentRings);
        if (built)
        {
            if (builtPoints.Length < n) builtPoints = new Vector3[points.Length];
            points.AsSpan(0, n).CopyTo(builtPoints);
            builtCount = n;
            builtWith = settings;
        }
        if (!built && n >= 2 && Radius > 0f && !warned)
        {
            warned = true;
            Log.Warning($"The tube '{Name}' through {n} bones needs more than {TubeMesh.MaxVertices} vertices and is not drawn: use fewer sides or segment rings.");
        }
        return built;
    }

    // What the mesh was last built from.
    bool built;
    Vector3[] builtPoints = Array.Empty<Vector3>();
    int builtCount;
    (float Radius, int Sides, int CapRings, int SegmentRings) builtWith;
    bool warned;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Tubes.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Tubes.Remove(this);
}
