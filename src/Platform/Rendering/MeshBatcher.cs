#nullable enable
using System.Numerics;
using System.Runtime.InteropServices;

namespace TamsorGames.Platform;

/// <summary>What one copy of a mesh is drawn with: its model matrix (world, left-handed), its colour, and its
/// shape: x scales the unit mesh, y is the half length of a capsule's straight middle (0 for other meshes).
/// Laid out as the backend's per-instance vertex data.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Shape;

    public const int Floats = 24;
}

/// <summary>One draw call: <see cref="Count"/> instances of one primitive mesh from <see cref="First"/>, or
/// one tube (then <see cref="Tube"/> is set and the instance gives its colour).</summary>
internal readonly record struct MeshBatch(PrimitiveMesh Mesh, TubeRenderer? Tube, int First, int Count, bool Transparent);

/// <summary>Plans a frame's mesh drawing as few draw calls as the blending allows: every opaque copy of a
/// primitive in one instanced call per primitive, then the transparent ones from far to near, where runs of
/// the same primitive share a call (instances are drawn in order, so the blend order holds); quads count as
/// flat cubes. Tubes are a call each. The far-to-near order is kept from frame to frame while it still holds
/// for the same transparent renderers (a still view), and sorted again only when it does not. Reuses its
/// buffers: no allocation once warm.</summary>
internal sealed class MeshBatcher
{
    const int Kinds = 5;
    const float FlatZ = 1e-4f;

    struct Transparent
    {
        public PrimitiveMesh Mesh;
        public TubeRenderer? Tube;
        public MeshInstance Instance;
    }

    readonly int[] opaqueCounts = new int[Kinds];
    readonly MeshInstance[][] opaque = new MeshInstance[Kinds][];
    // The transparent copies in registry order (creation order breaks ties in depth, so the plan is the same
    // every frame), what each was drawn for, its depth along the view, and the far-to-near order of them.
    Transparent[] transparent = new Transparent[64];
    object?[] transparentSources = new object?[64];
    float[] depths = new float[64];
    int[] farToNear = new int[64];
    ulong[] sortKeys = new ulong[64];
    int transparentCount, orderedCount;
    bool sameTransparentSet;
    MeshInstance[] instances = new MeshInstance[256];
    int instanceCount;
    MeshBatch[] batches = new MeshBatch[16];
    int batchCount;

    public MeshBatcher()
    {
        for (int k = 0; k < Kinds; k++) opaque[k] = new MeshInstance[64];
    }

    public ReadOnlySpan<MeshInstance> Instances => instances.AsSpan(0, instanceCount);
    public ReadOnlySpan<MeshBatch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>Plans the frame as seen looking along <paramref name="forward"/>. Where the eye is does not
    /// matter: far to near is the same order from any point of the view.</summary>
    public void Plan(RenderRegistry registry, Vector3 forward)
    {
        Array.Clear(opaqueCounts);
        transparentCount = instanceCount = batchCount = 0;
        sameTransparentSet = true;
        foreach (var m in registry.Meshes.Live)
        {
            var mat = m.Material;
            if (mat == null || !(mat.Color.A > 0f)) continue;
            var mesh = m.Mesh == PrimitiveMesh.Quad ? PrimitiveMesh.Cube : m.Mesh;
            // A fading material is drawn as transparent even if its data forgot to say so.
            if (mat.Transparent || mat.Color.A < 0.999f)
            {
                ref var t = ref AddTransparent(m, mesh, null);
                WriteInstance(m, ref t.Instance);
                SetDepth(t.Instance.Model.Translation, forward);
            }
            else
            {
                int k = (int)mesh;
                ref var list = ref opaque[k];
                if (opaqueCounts[k] == list.Length) Array.Resize(ref list, list.Length * 2);
                WriteInstance(m, ref list[opaqueCounts[k]++]);
            }
        }
        for (int k = 0; k < Kinds; k++)
        {
            if (opaqueCounts[k] == 0) continue;
            int first = instanceCount;
            foreach (var instance in opaque[k].AsSpan(0, opaqueCounts[k])) AddInstance(instance);
            AddBatch(new MeshBatch((PrimitiveMesh)k, null, first, opaqueCounts[k], false));
        }
        foreach (var tube in registry.Tubes)
        {
            var mat = tube.Material;
            if (mat == null || !(mat.Color.A > 0f) || !tube.Rebuild()) continue;
            var instance = new MeshInstance { Model = Matrix4x4.Identity, Color = ToVector(mat.Color), Shape = new Vector4(1, 0, 0, 0) };
            if (mat.Transparent || mat.Color.A < 0.999f)
            {
                AddTransparent(tube, PrimitiveMesh.Cube, tube).Instance = instance;
                SetDepth(tube.Mesh.Positions[tube.Mesh.VertexCount / 2], forward);
            }
            else
            {
                AddInstance(instance);
                AddBatch(new MeshBatch(PrimitiveMesh.Cube, tube, instanceCount - 1, 1, false));
            }
        }
        if (transparentCount != orderedCount)
        {
            sameTransparentSet = false;
            Array.Clear(transparentSources, transparentCount, Math.Max(0, orderedCount - transparentCount)); // holds no renderer that has gone
        }
        if (transparentCount == 0)
        {
            orderedCount = 0;
            return;
        }
        if (!sameTransparentSet || !StillFarToNear()) SortFarToNear();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var t = ref transparent[farToNear[i]];
            AddInstance(t.Instance);
            bool joins = t.Tube == null && batchCount > 0 && batches[batchCount - 1] is { Transparent: true, Tube: null } last
                && last.Mesh == t.Mesh;
            if (joins) batches[batchCount - 1] = batches[batchCount - 1] with { Count = batches[batchCount - 1].Count + 1 };
            else AddBatch(new MeshBatch(t.Mesh, t.Tube, instanceCount - 1, 1, true));
        }
    }

    // Written in place: the frame's copies are many, and each is 96 bytes.
    static void WriteInstance(MeshRenderer m, ref MeshInstance instance)
    {
        var t = m.owner.Transform; // the registry holds live renderers only
        instance.Color = ToVector(m.Material.Color);
        if (m.Mesh != PrimitiveMesh.Capsule)
        {
            instance.Model = t.WorldMatrix;
            instance.Shape = new Vector4(1, 0, 0, 0);
            // A quad is drawn as a cube pressed flat (its local z scaled to 1e-4), so that quads and cubes
            // sorted among each other far to near (a grid's tiles and cells) still share their calls.
            if (m.Mesh == PrimitiveMesh.Quad)
            {
                instance.Model.M31 *= FlatZ;
                instance.Model.M32 *= FlatZ;
                instance.Model.M33 *= FlatZ;
            }
            return;
        }
        // Round ends stay round: radius from the wider side, the height stretches only the middle.
        var s = Vector3.Abs(t.LossyScale);
        float radius = 0.5f * MathF.Max(s.X, s.Z);
        instance.Model = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        instance.Shape = new Vector4(radius, MathF.Max(0f, s.Y - radius), 0, 0);
    }

    static Vector4 ToVector(Color c) => new(MathEx.Clamp01(c.R), MathEx.Clamp01(c.G), MathEx.Clamp01(c.B), MathEx.Clamp01(c.A));

    ref Transparent AddTransparent(object source, PrimitiveMesh mesh, TubeRenderer? tube)
    {
        int i = transparentCount++;
        if (i == transparent.Length)
        {
            int size = i * 2;
            Array.Resize(ref transparent, size);
            Array.Resize(ref transparentSources, size);
            Array.Resize(ref depths, size);
            Array.Resize(ref farToNear, size);
            Array.Resize(ref sortKeys, size);
        }
        if (!ReferenceEquals(transparentSources[i], source))
        {
            sameTransparentSet = false;
            transparentSources[i] = source;
        }
        ref var t = ref transparent[i];
        t.Mesh = mesh;
        t.Tube = tube;
        return ref t;
    }

    // The depth of the copy added last. The eye's own part of a depth along the view is the same for every
    // copy, so it is left out: a view that only moves, as the level's end follows its object down, keeps its order.
    void SetDepth(Vector3 at, Vector3 forward)
    {
        float depth = Vector3.Dot(at, forward);
        depths[transparentCount - 1] = depth == 0f ? 0f : depth; // -0 sorts as 0
    }

    // Whether last frame's order, of the same copies, is still far to near (the earlier created first among equals).
    bool StillFarToNear()
    {
        for (int k = 1; k < transparentCount; k++)
        {
            int a = farToNear[k - 1], b = farToNear[k];
            if (depths[a] < depths[b] || (depths[a] == depths[b] && a > b)) return false;
        }
        return true;
    }

    // Sorts 8-byte keys, not the copies: the depth's bits turned so that larger depths come first as whole
    // numbers, then the registry index, which also breaks ties.
    void SortFarToNear()
    {
        for (int i = 0; i < transparentCount; i++)
        {
            uint bits = BitConverter.SingleToUInt32Bits(depths[i]);
            uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
            sortKeys[i] = ((ulong)~ascending << 32) | (uint)i;
        }
        Array.Sort(sortKeys, 0, transparentCount);
        for (int k = 0; k < transparentCount; k++) farToNear[k] = (int)(uint)sortKeys[k];
        orderedCount = transparentCount;
    }

    void AddInstance(in MeshInstance instance)
    {
        if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[instanceCount++] = instance;
    }

    void AddBatch(in MeshBatch batch)
    {
        if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[batchCount++] = batch;
    }
}
