namespace TamsorGames.Platform;

/// <summary>Unit primitives, centred on the object's origin. Cube: 1 x 1 x 1. Quad: 1 x 1 in the xy plane,
/// seen from both sides. Sphere: diameter 1. Cylinder and capsule: diameter 1 and 2 tall along y; a
/// capsule keeps round ends under any scale (radius from the wider of x and z, like its collider).</summary>
public enum PrimitiveMesh { Cube, Quad, Sphere, Cylinder, Capsule }

/// <summary>Draws a primitive mesh with the object's world pose; its size is the lossy scale. Switching the
/// component off hides it. The material is this copy's own, so tweening its alpha touches nothing else.</summary>
public sealed class MeshRenderer : Component
{
    [Data] public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    [Data] public Material Material;
    internal int registrySlot = -1;

    public MeshRenderer() { Material = new(); }

    // A play area copies thousands of these at once: the copy clones its source's material into the field, so
    // none is made here only to become garbage.
    MeshRenderer(ForCopy _) { Material = null!; }

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Meshes.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Meshes.Remove(this);
}
