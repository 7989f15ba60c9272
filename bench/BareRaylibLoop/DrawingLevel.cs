/*
 * Plays a scripted stroke through a headless game engine and freezes the result into a Scene that
 * the benchmark's main loop can draw. DrawingLevel runs the engine, then reads the render
 * registry: meshes become model matrices, polylines go through Outline to become triangles, and a
 * canvas walk hands graphics to ScreenRecorder. Positions stay in the game's left-handed world
 * until Flip or the matrix overload of Raylib mirrors them. The loop later passes the recorded
 * elements to DrawScreen, after the 3D pass. Main opens the window before calling DrawingLevel,
 * and text is measured here with raylib fonts, so keep that order.
 */
using System.Numerics;
using Raylib_cs;
using TamsorGames.Platform;
using TamsorGames.Platform.Desktop;
using TamsorGames.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Image = TamsorGames.Platform.UI.Image;

namespace TamsorGames.Bench;

// A drawing level (--drawing, as --play Level03 with a stroke drawn over the enemy): what the shipped game
// shows there, taken once from the game run headless at the window's size (its meshes, its lines with their
// outlines built as the game builds them, its screen elements where the game lays them out), then drawn
// every frame with plain raylib calls: no scene, no layout, no outline building in the loop.
static unsafe partial class Program
{
    const int DrawingLevelNumber = 3;
    // The stroke of the level's solution, in reference pixels from the bottom left.
    static readonly Vector2 StrokeFrom = new(680, 1000), StrokeTo = new(880, 1000);

    static Scene DrawingLevel(Mesh cube, Mesh sphere, Mesh quad, int width, int height)
    {
        // The random folder name keeps a run from picking up progress saved by an earlier one.
        var options = new GameOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "tamsor-bare-" + Guid.NewGuid().ToString("N")) };
        var engine = GameHost.CreateEngine(options);
        engine.Log.SetSink(null);
        GameHost.RegisterServices(engine, options);
        var data = Platform.Data.DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        var pointer = new ScriptedPointer();
        PointerEventSystem.Install(engine, pointer);
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
        engine.StartScene();
        var save = engine.FindFirst<SaveSystem>() ?? throw new InvalidOperationException("The scene has no save system.");
        // Set after the scene has started but before its first frame, so the frames below bring up
        // this level.
        save.SaveDataContainer.currentLevel = DrawingLevelNumber;
        // Game time advances by a fixed step whatever the real speed, so 240 frames are 4 s of
        // play and the capture does not depend on the machine.
        void Frames(int n) { for (int i = 0; i < n; i++) engine.Frame(1 / 60f); }
        Frames(240); // the loading panel and the level coming up
        // Each axis scales on its own from a 1080 by 1920 reference: in a 540 by 960 window (680,
        // 1000) becomes (340, 500).
        Vector2 Screen(Vector2 reference) => new(reference.X * width / 1080f, reference.Y * height / 1920f);
        pointer.Position = Screen(StrokeFrom);
        pointer.IsDown = true;
        // One frame with the pointer down and still, so the press lands on the stroke's start
        // before any movement.
        Frames(1);
        // Starts at 1 because the start point has had its frame; each step moves 10 reference
        // pixels and step 20 lands exactly on StrokeTo.
        for (int i = 1; i <= 20; i++)
        {
            pointer.Position = Screen(Vector2.Lerp(StrokeFrom, StrokeTo, i / 20f));
            Frames(1);
        }
        pointer.IsDown = false;
        Frames(30);

        var registry = RenderRegistry.Of(engine);
        var camera = registry.MainCamera ?? throw new InvalidOperationException("The level has no camera.");
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        // Grouped by mesh and colour because an instanced call draws one mesh in one colour.
        var opaque = new Dictionary<(PrimitiveMesh, Color), List<Matrix4x4>>();
        var seeThrough = new List<(float Depth, PrimitiveMesh Mesh, Color Color, Matrix4x4 Model)>();
        foreach (var m in registry.Meshes.Live)
        {
            var color = Raylib(m.Material.Color);
            if (color.A == 0) continue;
            var model = Raylib(m.Transform.WorldMatrix);
            // Anything that blends must be kept out of the opaque groups, which are drawn first
            // and write depth. The depth here leaves out the eye position: that shifts all values
            // equally and does not change their order.
            if (m.Material.Transparent || color.A < 255)
                seeThrough.Add((Vector3.Dot(m.Transform.Position, forward), m.Mesh, color, model));
            else
                (opaque.TryGetValue((m.Mesh, color), out var list) ? list : opaque[(m.Mesh, color)] = new()).Add(model);
        }
        Mesh MeshOf(PrimitiveMesh kind) => kind switch
        {
            PrimitiveMesh.Cube => cube,
            PrimitiveMesh.Quad => quad,
            PrimitiveMesh.Sphere => sphere,
            _ => throw new InvalidOperationException($"A drawing level has no {kind} mesh."),
        };

        var frameView = new FrameView(camera);
        var strokes = new List<(Color Color, Vector3[] Triangles)>();
        foreach (var line in registry.Polylines)
        {
            // The negated test also drops a NaN width, which a plain "<= 0" would let through.
            if (line.PointCount == 0 || !(line.Width > 0f) || line.Color.A <= 0f) continue;
            strokes.Add((Raylib(line.Color), Outline(line, frameView)));
        }

        var screen = new ScreenRecorder(height);
        CanvasLayout.Walk(engine, ref screen, withPressFeedback: true);
        // For an orthographic camera raylib takes the field of view as the visible height in world
        // units, hence the half height doubled. The null phase keeps the loop from timing this
        // level in phases.
        var view = new View(camera.Transform.Position, forward, camera.VisibleOrthographicSize * 2f, null, Orthographic: camera.Orthographic);
        var clear = Raylib(camera.ClearColor.WithAlpha(1f));
        var light = registry.Light;
        // The loop sorts models inside a see-through group but draws the groups in array order. So
        // each piece gets a group of its own, ordered far to near here: depths 12, 20, 15 are
        // drawn as 20, 15, 12.
        return new Scene(
            opaque.Select(g => (MeshOf(g.Key.Item1), g.Key.Item2, g.Value.ToArray())).ToArray(),
            Array.Empty<Tube>(),
            seeThrough.OrderByDescending(s => s.Depth).Select(s => (s.Color, new List<Matrix4x4> { s.Model }, MeshOf(s.Mesh))).ToArray(),
            _ => view)
        {
            Clear = clear,
            Strokes = strokes.ToArray(),
            Screen = screen.Elements.ToArray(),
            Light = light != null ? new Light(Flip(light.Direction), new Vector2(light.Ambient, light.Intensity), true) : RimLight,
        };
    }

    static Color Raylib(Platform.Color c) => CanvasPainter.ToRaylib(c);

    // A line's outline as the game builds it in an orthographic view: in the line's own plane when that is
    // scaled alike in x and y (a stroke, a figure's limbs), else in the image plane (the panel's frame).
    static Vector3[] Outline(PolylineRenderer line, FrameView view)
    {
        var matrix = line.Transform.WorldMatrix;
        // Vectors are rows in System.Numerics, so the lengths of the first two rows are the scales
        // along x and y.
        float sx = new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(), sy = new Vector3(matrix.M21, matrix.M22, matrix.M23).Length();
        var triangles = new List<Vector3>();
        if (MathF.Abs(sx - sy) <= 1e-3f * sx)
        {
            var outline = new StrokeOutline();
            // The outline is built in local space and the matrix scales it up again, so width and
            // tolerance are divided by the scale first. At scale 2 a width of 0.2 gives a local
            // half width of 0.05, which is 0.1 in the world.
            outline.Update(line, line.Width * 0.5f / sx, 0.25f * view.ImageUnitsPerPixel / sx);
            foreach (var v in outline.Vertices) triangles.Add(Flip(Vector3.Transform(new Vector3(v.P.X, v.P.Y, v.Depth), matrix)));
            return triangles.ToArray();
        }
        // Here the points are transformed before the outline is built, so the half width goes in
        // undivided and an uneven scale cannot distort it. Each vertex keeps its depth for the way
        // back to world space.
        var tessellator = new StrokeTessellator { Tolerance = 0.25f * view.ImageUnitsPerPixel };
        tessellator.Begin();
        for (int i = 0; i < line.PointCount; i++)
        {
            var v = view.ToView(Vector3.Transform(line.Points[i], matrix));
            tessellator.Add(new Vector2(v.X, v.Y), line.Width * 0.5f, v.Z);
        }
        tessellator.End();
        foreach (var v in tessellator.Vertices) triangles.Add(Flip(view.ToWorld(new Vector3(v.P.X, v.P.Y, v.Depth))));
        return triangles.ToArray();
    }

    /// <summary>One screen element as the game paints it: a flat or rounded box, an icon, or a line of text.</summary>
    internal sealed record ScreenElement(Rectangle Rect, Color Color, float Roundness, ImageIcon Icon, Color IconColor,
        byte[]? Text = null, bool Bold = false, float FontSize = 0, Vector2 TextAt = default)
    {
        public Color TextColor { get; init; }
    }

    // What CanvasPainter paints, in raylib's screen space, kept instead of painted.
    struct ScreenRecorder : IGraphicVisitor
    {
        readonly float screenHeight;
        public readonly List<ScreenElement> Elements;

        public ScreenRecorder(int screenHeight)
        {
            this.screenHeight = screenHeight;
            Elements = new List<ScreenElement>();
        }

        public void Visit(Graphic graphic, in PixelRect rect, Vector2 unit)
        {
            if (rect.IsEmpty) return;
            // The incoming rect has its origin at the bottom left, raylib's at the top left: on a
            // 960 high screen, Y 100 with height 50 becomes 810.
            var r = new Rectangle(rect.X, screenHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
            float u = MathF.Min(unit.X, unit.Y);
            switch (graphic)
            {
                case Image image:
                    var color = image.Material?.Color ?? Platform.Color.White;
                    color.A *= Math.Clamp(image.Opacity, 0f, 1f);
                    float half = MathF.Min(r.Width, r.Height) * 0.5f;
                    float radius = MathF.Max(0f, image.CornerRadius * u);
                    // raylib wants roundness as a share of half the shorter side: a radius of 20
                    // on a 200 by 80 box gives 20 / 40 = 0.5. Larger radii stop at 1, and those
                    // under half a pixel become exactly 0, which DrawScreen tests for.
                    Elements.Add(new ScreenElement(r, Raylib(color), radius < 0.5f ? 0f : MathF.Min(1f, radius / half),
                        image.IconColor.A > 0f ? image.Icon : ImageIcon.None, Raylib(image.IconColor)));
                    break;
                case TextElement text when !string.IsNullOrEmpty(text.Text) && text.Color.A > 0f && text.FontSize * unit.Y >= 1f:
                    float size = text.FontSize * unit.Y;
                    Fonts.Cover(text.Text);
                    // The spacing of 0 has to match the one in DrawScreen, or aligned text would
                    // shift.
                    var measured = MeasureTextEx(Fonts.Get(text.Bold), text.Text, size, 0f);
                    float x = text.Alignment switch
                    {
                        TextAlignment.Left => r.X,
                        TextAlignment.Right => r.X + r.Width - measured.X,
                        _ => r.X + (r.Width - measured.X) * 0.5f,
                    };
                    float y = r.Y + (r.Height - measured.Y) * 0.5f;
                    // Whole pixel positions keep glyphs from being smeared across neighbouring
                    // pixels.
                    Elements.Add(new ScreenElement(r, default, 0, ImageIcon.None, default, text.Utf8(), text.Bold, size,
                        new Vector2(MathF.Round(x), MathF.Round(y))) { TextColor = Raylib(text.Color) });
                    break;
            }
        }
    }

    static void DrawScreen(ScreenElement[] elements)
    {
        // List order is paint order: later elements cover earlier ones.
        foreach (var e in elements)
        {
            if (e.Text != null)
            {
                // The array is pinned while native code holds its address. raylib reads up to a
                // zero byte, so Text has to contain one.
                fixed (byte* p = e.Text) DrawTextEx(Fonts.Get(e.Bold), (sbyte*)p, e.TextAt, e.FontSize, 0f, e.TextColor);
                continue;
            }
            if (e.Color.A > 0)
            {
                if (e.Roundness == 0) DrawRectangleRec(e.Rect, e.Color);
                else DrawRectangleRounded(e.Rect, e.Roundness, 0, e.Color);
            }
            // Tested apart from the box, so an icon on a fully transparent box is still drawn.
            if (e.Icon != ImageIcon.None)
            {
                float size = MathF.Min(e.Rect.Width, e.Rect.Height) * 0.3f;
                IconPainter.Draw(e.Icon, new Vector2(e.Rect.X + e.Rect.Width * 0.5f, e.Rect.Y + e.Rect.Height * 0.5f), size, e.IconColor);
            }
        }
    }
}
