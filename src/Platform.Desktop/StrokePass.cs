using System.Numerics;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the polylines as flat strokes facing the camera, depth-tested against the meshes. A line in
/// the image plane of an orthographic view (every stroke of the drawing levels) keeps its outline, built in
/// its own plane, until its points change, and only moves with its body; otherwise the outline is built in the
/// image plane each frame (so width and round joints are exact on screen, also in perspective) and each corner
/// is placed back at the depth of its own point. A translucent stroke is drawn under a
/// stencil mask so that pixels where its pieces overlap are blended once, not twice.</summary>
internal sealed class StrokePass
{
    readonly StrokeTessellator tessellator = new();
    bool stencilClearedThisFrame;

    public void Draw(RenderRegistry registry, in FrameView view)
    {
        stencilClearedThisFrame = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // strokes are flat and their winding follows the drawing direction
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var line in registry.Polylines)
        {
            if (line.PointCount == 0 || !(line.Width > 0f) || line.Color.A <= 0f) continue;
            if (line.Color.A < 0.999f) DrawTranslucent(line, view);
            else DrawStroke(line, view);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawTranslucent(PolylineRenderer line, in FrameView view)
    {
        Rlgl.DrawRenderBatchActive();
        if (!stencilClearedThisFrame) { GlStencil.BeginFrame(); stencilClearedThisFrame = true; }
        GlStencil.BeginMask();
        Rlgl.DisableDepthMask();
        DrawStroke(line, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        GlStencil.EndMask();
    }

    void DrawStroke(PolylineRenderer line, in FrameView view)
    {
        var matrix = line.Transform.WorldMatrix;
        var color = RaylibConvert.ToRaylib(line.Color);
        if (FacesTheView(matrix, view, out float scale))
        {
            DrawOutline(line, matrix, scale, color, view);
            return;
        }
        // Turned away from the image plane or seen in perspective: the outline depends on the view, so it is
        // built in the image plane each frame.
        float halfWidth = line.Width * 0.5f;
        var points = line.Points;
        int n = line.PointCount;
        tessellator.Tolerance = 0.25f * view.ImageUnitsPerPixel;
        tessellator.Begin();
        for (int i = 0; i < n; i++)
        {
            var v = view.ToView(Vector3.Transform(points[i], matrix));
            if (view.Orthographic)
            {
                tessellator.Add(new Vector2(v.X, v.Y), halfWidth, v.Z);
            }
            else if (v.Z > view.Near)
            {
                tessellator.Add(new Vector2(v.X / v.Z, v.Y / v.Z), halfWidth / v.Z, v.Z);
            }
            else
            {
                // Behind the eye: end this run here and start a new one past it.
                tessellator.End();
                Emit(view, color);
                tessellator.Begin();
            }
        }
        tessellator.End();
        Emit(view, color);
    }

    // A line whose own xy plane lies in the image plane of an orthographic view, scaled alike in x and y (the
    // drawing levels' strokes on their bodies): its outline in its own plane is the outline on screen.
    static bool FacesTheView(in Matrix4x4 m, in FrameView view, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        float sx = x.Length(), sy = y.Length();
        scale = sx;
        if (!view.Orthographic || !(sx > 1e-6f) || MathF.Abs(sx - sy) > 1e-3f * sx || MathF.Abs(Vector3.Dot(x, y)) > 1e-3f * sx * sy)
            return false;
        return MathF.Abs(Vector3.Dot(Vector3.Cross(x, y) / (sx * sy), view.Forward)) > 0.9999f;
    }

    static void DrawOutline(PolylineRenderer line, in Matrix4x4 matrix, float scale, Raylib_cs.Color color, in FrameView view)
    {
        var outline = line.outline ??= new StrokeOutline();
        outline.Update(line, line.Width * 0.5f / scale, 0.25f * view.ImageUnitsPerPixel / scale);
        var verts = outline.Vertices;
        if (verts.Length == 0) return;
        Rlgl.CheckRenderBatchLimit(verts.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var sv in verts)
        {
            var w = Vector3.Transform(new Vector3(sv.P.X, sv.P.Y, sv.Depth), matrix);
            Rlgl.Vertex3f(w.X, w.Y, -w.Z);
        }
        Rlgl.End();
    }

    void Emit(in FrameView view, Raylib_cs.Color color)
    {
        var verts = tessellator.Vertices;
        if (verts.Length == 0) return;
        Rlgl.CheckRenderBatchLimit(verts.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var sv in verts)
        {
            float z = sv.Depth;
            var local = view.Orthographic ? new Vector3(sv.P.X, sv.P.Y, z) : new Vector3(sv.P.X * z, sv.P.Y * z, z);
            var w = view.ToWorld(local);
            Rlgl.Vertex3f(w.X, w.Y, -w.Z);
        }
        Rlgl.End();
    }
}
