using System.Numerics;
using Raylib_cs;
using TamsorGames.Platform.UI;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The frame's render step in the window. With the view camera (lowest depth): opaque meshes,
/// transparent meshes far to near, strokes, particles, then world labels, unless a screen element hides
/// them all; then the screen overlay (the canvases). Needs an open window.</summary>
public sealed class RaylibRenderer : IRenderStage
{
    readonly Engine engine;
    readonly MeshPass meshes = new();
    readonly StrokePass strokes = new();
    int failures;

    public RaylibRenderer(Engine engine)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        OverlayPass = () => CanvasPainter.Paint(engine);
        // Haptics stamps its nudges with the engine's real clock (the host builds it that way).
        FrameOffset = () => engine.GetService<Haptics>()?.CurrentNudgeOffset(engine.Time.RealTime) ?? Vector2.Zero;
    }

    /// <summary>Draws the screen layer after the world, in raylib's 2D screen space; the canvases by default.</summary>
    public Action OverlayPass { get; set; }

    /// <summary>A render-only shift of the world's image in pixels (+y up); by default the haptic nudge.</summary>
    public Func<Vector2> FrameOffset { get; set; }

    public void Render()
    {
        var registry = RenderRegistry.Of(engine);
        var camera = registry.MainCamera;
        // The clear is the frame's first drawing: the moment a software GL driver reads the window's size.
        if (!X11WindowHold.TryHold()) return; // the window is gone: nothing to draw into
        try
        {
            BeginDrawing();
            ClearBackground(camera != null ? RaylibConvert.ToRaylib(camera.ClearColor.WithAlpha(1f)) : new Raylib_cs.Color(0, 0, 0, 255));
        }
        finally { X11WindowHold.Release(); }
        var offset = FrameOffset?.Invoke() ?? Vector2.Zero;
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) offset = Vector2.Zero;
        // Under a screen-filling panel (the opening one) the world would be drawn for nothing: on a software
        // renderer its first frame alone costs a shader compile.
        if (camera != null && !ScreenCover.IsCovered(engine))
        {
            try { DrawWorld(registry, camera, offset); }
            catch (Exception e) { Report(e); }
            try { LabelPass.Draw(registry, camera, engine.ScreenHeight); }
            catch (Exception e) { Report(e); }
        }
        try { OverlayPass?.Invoke(); }
        catch (Exception e) { Report(e); }
        EndDrawing();
    }

    // A fault in one frame's drawing must not take the window down, nor flood the log at 60 lines a second.
    void Report(Exception e)
    {
        if (failures++ % 600 == 0) Log.Exception(e);
    }

    void DrawWorld(RenderRegistry registry, Camera camera, Vector2 offset)
    {
        var view = new FrameView(camera);
        float near = MathF.Max(camera.Near, 1e-4f);
        Rlgl.SetClipPlanes(near, MathF.Max(camera.Far, near * 2f));
        BeginShiftedMode3D(ToRaylibCamera(camera, view), offset);
        try
        {
            meshes.Draw(registry, view);
            strokes.Draw(registry, view);
            ParticlePass.Draw(registry, view);
        }
        finally
        {
            // Whatever happened, leave raylib's state as the overlay expects it.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            GlStencil.EndMask();
            EndMode3D();
        }
    }

    /// <summary>raylib's 3D mode with the image moved by <paramref name="offsetPixels"/> (+y up): the view
    /// window slides the other way, so the world still fills the whole screen (the background is larger
    /// than any view) and a nudge uncovers no strip of clear colour. The screens are not moved: a button
    /// stays under the finger.</summary>
    static void BeginShiftedMode3D(Camera3D camera, Vector2 offsetPixels)
    {
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        var (left, right, bottom, top) = ViewWindow(camera, GetRenderWidth(), GetRenderHeight(), near, offsetPixels);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        if (camera.Projection == CameraProjection.Perspective) Rlgl.Frustum(left, right, bottom, top, near, far);
        else Rlgl.Ortho(left, right, bottom, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        Rlgl.EnableDepthTest();
    }

    /// <summary>The view window (at the near plane for perspective, in world units for orthographic) that
    /// raylib's own 3D mode uses, slid so the image moves by <paramref name="offsetPixels"/>.</summary>
    internal static (double Left, double Right, double Bottom, double Top) ViewWindow(Camera3D camera, int width, int height, double near, Vector2 offsetPixels)
    {
        double aspect = width / (double)Math.Max(1, height);
        double top = camera.Projection == CameraProjection.Perspective
            ? near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180.0)
            : camera.FovY * 0.5;
        double right = top * aspect;
        double dx = 2.0 * right * offsetPixels.X / Math.Max(1, width);
        double dy = 2.0 * top * offsetPixels.Y / Math.Max(1, height);
        return (-right - dx, right - dx, -top - dy, top - dy);
    }

    /// <summary>raylib's camera for our left-handed one: z negated; an orthographic "fovy" is the full height.</summary>
    internal static Camera3D ToRaylibCamera(Camera camera, in FrameView view) => new(
        RaylibConvert.Flip(view.Position),
        RaylibConvert.Flip(view.Position + view.Forward),
        RaylibConvert.Flip(view.Up),
        camera.Orthographic ? camera.VisibleOrthographicSize * 2f : camera.VisibleFieldOfView,
        camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
}
