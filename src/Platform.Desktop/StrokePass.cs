using System.Numerics;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the polylines as flat strokes facing the camera, depth-tested against the meshes. The
/// outline is built in the image plane (so width and round joints are exact on screen, also in perspective)
/// and each corner is placed back at the depth of its own point. A translucent stroke is drawn under a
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
