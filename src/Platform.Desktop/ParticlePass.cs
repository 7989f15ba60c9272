/*
 * Walks the registry's bursts, switches the render state once at the first visible one, and has
 * Disc queue a ring of triangles for each particle. Queued triangles take the state in force when
 * the batch is flushed, so both state changes follow a flush. It must run inside the renderer's 3D
 * mode.
 */
using System.Numerics;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the live particles of every burst as small discs facing the camera, blended and
/// depth-tested but writing no depth, so they never hide one another.</summary>
internal static class ParticlePass
{
    public static void Draw(RenderRegistry registry, in FrameView view)
    {
        bool any = false;
        foreach (var burst in registry.Particles)
        {
            int count = burst.ParticleCount;
            float radius = burst.CurrentSize * 0.5f;
            var c = burst.CurrentColor;
            // The negated test also skips a NaN size.
            if (count == 0 || !(radius > 0f) || c.A <= 0f) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            }
            var color = RaylibConvert.ToRaylib(c);
            for (int i = 0; i < count; i++)
            {
                var center = burst.GetParticlePosition(i);
                float px = view.Pixels(radius, Vector3.Dot(center - view.Position, view.Forward));
                // Keeps each edge within about a quarter pixel of the true circle: a 4-pixel
                // radius gives π / acos(0.9375) ≈ 8.8, so 9 sides.
                int sides = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - MathF.Min(0.25f / MathF.Max(px, 0.3f), 1f))), 6, 32);
                Disc(center, radius, sides, color, view);
            }
        }
        if (!any) return;
        // Draws the queued discs while depth writes are still off; restoring the mask first would
        // let them hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Disc(Vector3 center, float radius, int sides, Raylib_cs.Color color, in FrameView view)
    {
        // Makes room for the whole disc before its first vertex.
        Rlgl.CheckRenderBatchLimit(sides * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = center + view.Right * radius;
        for (int s = 1; s <= sides; s++)
        {
            float a = s * MathF.Tau / sides;
            var next = center + (view.Right * MathF.Cos(a) + view.Up * MathF.Sin(a)) * radius;
            Rlgl.Vertex3f(center.X, center.Y, -center.Z);
            Rlgl.Vertex3f(prev.X, prev.Y, -prev.Z);
            Rlgl.Vertex3f(next.X, next.Y, -next.Z);
            prev = next;
        }
        Rlgl.End();
    }
}
