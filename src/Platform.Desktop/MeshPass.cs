using System.Numerics;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the mesh renderers: opaque ones first, then transparent ones from far to near without
/// depth writes, so each blends over everything behind it. Meshes are unlit; a fixed shade per vertex,
/// full colour where a surface faces the eye and darker as it turns away (with a light from the upper left),
/// makes them read as solid without changing the colour of flat, camera-facing shapes.</summary>
internal sealed class MeshPass
{
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.3f));
    static readonly Comparison<(float Depth, MeshRenderer Mesh)> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    readonly List<(float Depth, MeshRenderer Mesh)> transparent = new();

    public void Draw(RenderRegistry registry, in FrameView view)
    {
        transparent.Clear();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var m in registry.Meshes)
        {
            var mat = m.Material;
            if (mat == null || mat.Color.A <= 0f) continue;
            // A fading material is drawn as transparent even if its data forgot to say so.
            if (mat.Transparent || mat.Color.A < 0.999f)
                transparent.Add((Vector3.Dot(m.Transform.Position - view.Position, view.Forward), m));
            else
                DrawMesh(m, view);
        }
        if (transparent.Count == 0) return;
        transparent.Sort(FarFirst);
        Rlgl.DrawRenderBatchActive(); // depth-mask changes apply to what is flushed after them
        Rlgl.DisableDepthMask();
        foreach (var (_, m) in transparent) DrawMesh(m, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static float Shade(Vector3 normal, Vector3 toEye)
    {
        float facing = MathF.Max(0f, Vector3.Dot(normal, toEye));
        return Math.Clamp(0.62f + 0.38f * facing + 0.1f * Vector3.Dot(normal, LightDirection), 0.45f, 1f);
    }

    static void DrawMesh(MeshRenderer m, in FrameView view)
    {
        var verts = PrimitiveGeometry.Of(m.Mesh);
        var t = m.Transform;
        var color = m.Material.Color;
        var rotation = t.Rotation;
        Rlgl.CheckRenderBatchLimit(verts.Length);
        Rlgl.Begin(DrawMode.Triangles);
        if (m.Mesh == PrimitiveMesh.Capsule)
        {
            // Round ends stay round: radius from the wider side, the height stretches only the middle.
            var s = Vector3.Abs(t.LossyScale);
            float radius = 0.5f * MathF.Max(s.X, s.Z);
            float halfMiddle = MathF.Max(0f, s.Y - radius);
            var position = t.Position;
            foreach (var v in verts)
            {
                var local = v.Position * radius + Vector3.UnitY * (v.CapsuleEnd * halfMiddle);
                var world = position + Vector3.Transform(local, rotation);
                Emit(world, Vector3.Transform(v.Normal, rotation), color, view);
            }
        }
        else
        {
            var matrix = t.WorldMatrix;
            var s = t.LossyScale;
            var inverseScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
            foreach (var v in verts)
            {
                var world = Vector3.Transform(v.Position, matrix);
                var normal = Vector3.Transform(v.Normal * inverseScale, rotation);
                float len = normal.Length();
                Emit(world, len > 1e-9f ? normal / len : normal, color, view);
            }
        }
        Rlgl.End();
    }

    static float Inverse(float s) => MathF.Abs(s) < 1e-9f ? 1f : 1f / s;

    static void Emit(Vector3 world, Vector3 normal, Color color, in FrameView view)
    {
        float shade = Shade(normal, view.ToEye(world));
        Rlgl.Color4ub(RaylibConvert.Byte(color.R * shade), RaylibConvert.Byte(color.G * shade), RaylibConvert.Byte(color.B * shade), RaylibConvert.Byte(color.A));
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }
}
