using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TamsorGames.Platform;
using TamsorGames.Platform.Desktop;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

// What the game draws in 3D, drawn by a bare raylib loop, for a side-by-side figure with the game's --fps.
// The 3D test scene (--play TestScene3D): the 261 wall tiles (a fill and two frame bars each) and with --cells
// the 810 cells, four resting boxes, the weight, a swaying 40-link tube and the backdrop quad, lit by the
// scene's light. A rope level (--rope, as --play Rope02): the same 261 tiles, the one rope as a tube through its
// head and 80 bones, its knot and red head, the ball, the drop guide under it and the head's lit cell with its
// three wall tiles' glows, on the level's clear colour, seen through the level's camera and shaded as the game
// shades a level without a light (no screen elements); in turns 300 frames of play (the head is led out and back along
// the rope into a V) and 180 of the level's end (the ball drops and the camera follows it down as the level
// camera does), each reported on its own line. The see-through pieces are sorted far to near and instanced;
// raylib's own mesh upload and instanced drawing, lit per vertex as the game is. No scene, no physics, no canvases.
// A drawing level (--drawing): see DrawingLevel.cs.
// Usage: [--window WxH] [--seconds S] [--cells | --rope | --drawing] [--screenshot FILE (after 3 s; a rope level at the end of play)]
namespace TamsorGames.Bench;

static unsafe partial class Program
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 eyePosition;
        uniform vec3 viewForward;
        uniform int orthographic;
        uniform int lit;
        uniform vec2 light;
        out vec4 color;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The inverse transpose of a rotation times a scale, without the inverse: divide by the squared scale.
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            vec3 toEye = orthographic == 1 ? -viewForward : normalize(eyePosition - world.xyz);
            float shade = lit == 1
                ? light.x + light.y * max(0.0, -dot(n, lightDirection))
                : clamp(0.62 + 0.38 * max(0.0, dot(n, toEye)) + 0.1 * dot(n, lightDirection), 0.45, 1.0);
            color = vec4(colDiffuse.rgb * shade, colDiffuse.a);
            gl_Position = mvp * world;
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    // The rope level's timeline, in frames, as the game's autoplay runs it at a steady 1/60 s per frame.
    const int PlayFrames = 300, LevelEndFrames = 180;
    // The frames of play in which the solution's swipes lead the rope's head out and back.
    const int FoldFrom = 120, FoldTo = 280;

    static int Main(string[] args)
    {
        int width = 540, height = 960;
        double seconds = 10;
        bool cells = false, rope = false, drawing = false;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--cells": cells = true; break;
                case "--rope": rope = true; break;
                case "--drawing": drawing = true; break;
                case "--screenshot": shot = Path.GetFullPath(args[++i]); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "bare raylib loop");
        SetTargetFPS(0);

        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        int eyeLocation = GetShaderLocation(shader, "eyePosition");
        var material = LoadMaterialDefault();
        material.Shader = shader;

        var cube = Upload(PrimitiveGeometry.Cube);
        var sphere = Upload(PrimitiveGeometry.Sphere);
        var quad = Upload(PrimitiveGeometry.Quad);
        var scene = drawing ? DrawingLevel(cube, sphere, quad, width, height)
            : rope ? RopeLevel(cube, sphere, quad, Upload(PrimitiveGeometry.Cylinder)) : TestScene(cube, sphere, quad, cells);
        SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), scene.Light.Direction, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "light"), scene.Light.Strength, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, GetShaderLocation(shader, "lit"), scene.Light.Lit ? 1 : 0, ShaderUniformDataType.Int);
        foreach (var tube in scene.Tubes) tube.Move(0);
        var firstView = scene.View(0);
        SetShaderValue(shader, GetShaderLocation(shader, "orthographic"), firstView.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(shader, GetShaderLocation(shader, "viewForward"), Flip(firstView.Forward), ShaderUniformDataType.Vec3);
        var identity = new[] { Matrix4x4.Identity };
        var tubeMeshes = scene.Tubes.Select(AllocateTube).ToArray();

        var depths = new float[scene.SeeThrough.Max(g => g.Models.Count)];
        Rlgl.SetClipPlanes(0.3, 1000);
        var sorted = scene.SeeThrough.Select(g => new Matrix4x4[g.Models.Count]).ToArray();
        var clock = Stopwatch.StartNew();
        var frameTimes = new List<double>();
        var phaseTimes = new Dictionary<string, List<double>>();
        string? lastPhase = null;
        double last = 0, time = 0;
        int frame = 0;
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            var view = scene.View(frame++);
            if (now >= 1000)
            {
                frameTimes.Add(now - last);
                if (view.Phase != null && view.Phase == lastPhase)
                    (phaseTimes.TryGetValue(view.Phase, out var list) ? list : phaseTimes[view.Phase] = new()).Add(now - last);
            }
            bool playEnds = lastPhase == "play" && view.Phase != "play";
            lastPhase = view.Phase;
            time += (now - last) / 1000.0;
            last = now;

            for (int t = 0; t < scene.Tubes.Length; t++)
            {
                var tube = scene.Tubes[t];
                tube.Move((float)time);
                fixed (Vector3* p = tube.Positions) UpdateMeshBuffer(tubeMeshes[t], 0, p, tube.Positions.Length * 12, 0);
                fixed (Vector3* n = tube.Normals) UpdateMeshBuffer(tubeMeshes[t], 2, n, tube.Normals.Length * 12, 0);
            }

            // Far to near, as blending needs.
            for (int g = 0; g < scene.SeeThrough.Length; g++)
            {
                var models = scene.SeeThrough[g].Models;
                if (sorted[g].Length != models.Count) sorted[g] = new Matrix4x4[models.Count]; // the head's lit cell comes and goes
                models.CopyTo(sorted[g]);
                for (int i = 0; i < sorted[g].Length; i++) depths[i] = -Depth(sorted[g][i], view.Eye, view.Forward);
                Array.Sort(depths, sorted[g], 0, sorted[g].Length);
            }

            var eye = Flip(view.Eye);
            SetShaderValue(shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
            BeginDrawing();
            ClearBackground(scene.Clear);
            BeginMode3D(new Camera3D(eye, Flip(view.Eye + view.Forward), new Vector3(0, 1, 0), view.FieldOfView,
                view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));
            foreach (var (mesh, color, models) in scene.Opaque)
            {
                material.Maps[0].Color = color;
                DrawMeshInstanced(mesh, material, models, models.Length);
            }
            for (int t = 0; t < scene.Tubes.Length; t++)
            {
                material.Maps[0].Color = scene.Tubes[t].Color;
                DrawMeshInstanced(tubeMeshes[t], material, identity, 1);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // raylib draws one colour per call: each kind of see-through piece is one call.
            for (int g = 0; g < scene.SeeThrough.Length; g++)
            {
                if (sorted[g].Length == 0) continue;
                material.Maps[0].Color = scene.SeeThrough[g].Color;
                DrawMeshInstanced(scene.SeeThrough[g].Mesh, material, sorted[g], sorted[g].Length);
            }
            Rlgl.EnableDepthMask();
            DrawStrokes(scene.Strokes);
            EndMode3D();
            DrawScreen(scene.Screen);
            EndDrawing();
            if (shot != null && now > 3000 && (view.Phase == null || playEnds))
            {
                var image = LoadImageFromScreen();
                ExportImage(image, shot);
                UnloadImage(image);
                shot = null;
            }
        }
        CloseWindow();
        Report("bare loop after the first second", frameTimes);
        foreach (var phase in new[] { "play", "level end" })
            if (phaseTimes.TryGetValue(phase, out var times)) Report($"bare loop, {phase}", times);
        return 0;
    }

    sealed record View(Vector3 Eye, Vector3 Forward, float FieldOfView, string? Phase, bool Orthographic = false);

    /// <summary>The light in raylib's world; unlit, the game's rim shading with the light from the upper left.</summary>
    sealed record Light(Vector3 Direction, Vector2 Strength, bool Lit);

    static readonly Light RimLight = new(Flip(Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.3f))), Vector2.Zero, false);

    sealed class Tube(Color color, int points, float radius, Action<Vector3[], float> place)
    {
        readonly Vector3[] bones = new Vector3[points];
        Vector3[] positions = Array.Empty<Vector3>(), normals = Array.Empty<Vector3>();
        public Color Color { get; } = color;
        public TubeMesh Mesh { get; } = new();
        public Vector3 Head => bones[0];
        /// <summary>The vertices in raylib's world, after <see cref="Move"/>.</summary>
        public Vector3[] Positions => positions;
        public Vector3[] Normals => normals;

        // Built in our world, as the game builds it, then mirrored vertex by vertex into raylib's.
        public void Move(float time)
        {
            place(bones, time);
            Mesh.Build(bones, radius, 12, 4, 2);
            if (positions.Length != Mesh.VertexCount)
            {
                positions = new Vector3[Mesh.VertexCount];
                normals = new Vector3[Mesh.VertexCount];
            }
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = Flip(Mesh.Positions[i]);
                normals[i] = Flip(Mesh.Normals[i]);
            }
        }
    }

    sealed record Scene((Mesh Mesh, Color Color, Matrix4x4[] Models)[] Opaque, Tube[] Tubes,
        (Color Color, List<Matrix4x4> Models, Mesh Mesh)[] SeeThrough, Func<int, View> View)
    {
        public Color Clear { get; init; } = new(0xDC, 0xEA, 0xF5, 0xFF);
        public Light Light { get; init; } = RimLight;
        /// <summary>Flat lines as triangles in raylib's world, drawn after the meshes, depth-tested.</summary>
        public (Color Color, Vector3[] Triangles)[] Strokes { get; init; } = Array.Empty<(Color, Vector3[])>();
        public ScreenElement[] Screen { get; init; } = Array.Empty<ScreenElement>();
    }

    // A see-through line is drawn under a stencil mask, as the game draws it, so that where its pieces
    // overlap it is blended once.
    static void DrawStrokes((Color Color, Vector3[] Triangles)[] strokes)
    {
        if (strokes.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool stencilCleared = false;
        foreach (var (color, triangles) in strokes)
        {
            bool translucent = color.A < 255;
            if (translucent)
            {
                Rlgl.DrawRenderBatchActive();
                if (!stencilCleared) { GlStencil.BeginFrame(); stencilCleared = true; }
                GlStencil.BeginMask();
                Rlgl.DisableDepthMask();
            }
            Rlgl.CheckRenderBatchLimit(triangles.Length);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            foreach (var v in triangles) Rlgl.Vertex3f(v.X, v.Y, v.Z);
            Rlgl.End();
            if (translucent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                GlStencil.EndMask();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Scene TestScene(Mesh cube, Mesh sphere, Mesh quad, bool cells)
    {
        var (fills, frames) = Tiles();
        var cellModels = new List<Matrix4x4>();
        if (cells)
            for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++)
                cellModels.Add(Model(new(x - 4, l + 0.5f, z - 4), Vector3.Zero, new Vector3(0.96f)));
        var boxes = new[]
        {
            Model(new(-2.5f, 0.5f, -2), new(0, 30, 0), Vector3.One), Model(new(1.5f, 0.65f, -1.5f), new(0, 60, 0), new Vector3(1.3f)),
            Model(new(-0.5f, 0.35f, 2), new(0, 10, 0), new Vector3(0.7f)), Model(new(2.5f, 0.5f, 2.5f), new(0, -25, 0), Vector3.One),
        };
        var eye = new Vector3(-11, 15, -11);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(34.4f, 45, 0));
        var view = new View(eye, forward, 50f, null);
        return new Scene(
            new[]
            {
                (cube, new Color(0xF2, 0xA5, 0x41, 0xFF), boxes),
                (sphere, new Color(0x7A, 0x5C, 0xC9, 0xFF), new[] { Model(new(2, 10.5f, -2), Vector3.Zero, new Vector3(0.9f)) }),
                (quad, new Color(0xDC, 0xEA, 0xF5, 0xFF), new[] { Backdrop() }),
            },
            new[] { new Tube(new Color(0xE8, 0x62, 0x3A, 0xFF), 40, 0.12f, SwayingChain) },
            new[]
            {
                (new Color(0x5B, 0x7C, 0xFA, 0x1C), fills, cube),
                (new Color(0x3F, 0x4F, 0x9A, 0x80), frames, cube),
                (new Color(0x5B, 0x7C, 0xFA, 0x40), cellModels, cube),
            },
            _ => view)
        {
            // The test scene's light, pitched 50 and turned 30 degrees.
            Light = new Light(Flip(Vector3.Transform(Vector3.UnitZ, MathEx.Euler(50, 30, 0))), new Vector2(0.45f, 0.6f), true),
        };
    }

    // Rope02: one rope from its knot at (-4, 4.4, -1.25), 3.9 down and 8.4 along x, its head and 80 bones as
    // one tube of 81 points; the ball above at (0.8, 5, -1.05).
    static Scene RopeLevel(Mesh cube, Mesh sphere, Mesh quad, Mesh cylinder)
    {
        var (fills, frames) = Tiles();
        var lit = new List<Matrix4x4>();
        var glows = new List<Matrix4x4>();
        var knot = new Vector3(-4, 4.4f, -1.25f);
        var ballStart = new Vector3(0.8f, 5, -1.05f);
        var ball = new[] { Model(ballStart, Vector3.Zero, new Vector3(1.2f)) };
        var head = new Matrix4x4[1];
        int frame = 0;
        var rope = new Tube(new Color(0xF2, 0xB1, 0x34, 0xFF), 81, 0.14f, (p, _) => LaidRope(p, knot, Fold(frame)));
        var knots = new[] { Model(knot, Vector3.Zero, new Vector3(0.4f)) };

        var start = new Vector3(-18, 19, -18);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(31, 45, 0));
        float cameraY = start.Y, fall = 0, ballY = ballStart.Y, steps = 0;
        View Frame(int next)
        {
            frame = next;
            int inCycle = frame % (PlayFrames + LevelEndFrames);
            head[0] = Model(rope.Head, Vector3.Zero, new Vector3(0.5f));
            LightHeadCell(rope.Head, lit, glows);
            if (inCycle < PlayFrames)
            {
                cameraY = start.Y;
                fall = 0;
                ballY = ballStart.Y;
                ball[0] = Model(ballStart, Vector3.Zero, new Vector3(1.2f));
                return new View(start, forward, 46f, "play");
            }
            // The level's end at time scale 2: 1/30 s of game time a frame, 1.67 physics steps. The ball falls
            // until the V (0.5 up) holds it; the camera eases after it by 0.005 a step and widens to 45.
            int end = inCycle - PlayFrames;
            fall += 9.81f / 30f;
            ballY = MathF.Max(1.1f, ballY - fall / 30f);
            ball[0] = Model(new Vector3(ballStart.X, ballY, ballStart.Z), Vector3.Zero, new Vector3(1.2f));
            for (steps += 5f / 3f; steps >= 1; steps--) cameraY += (ballY + (start.Y - ballStart.Y) - cameraY) * 0.005f;
            float fieldOfView = 46f - MathF.Min(1f, end / 30f / 9f);
            return new View(start with { Y = cameraY }, forward, fieldOfView, "level end");
        }

        return new Scene(
            new[]
            {
                (sphere, new Color(0x3F, 0x4F, 0x9A, 0xFF), knots),
                (sphere, new Color(0xE0, 0x48, 0x48, 0xFF), head),
                (sphere, new Color(0x5B, 0xC0, 0x8A, 0xFF), ball),
            },
            new[] { rope },
            new[]
            {
                (new Color(0x5B, 0x7C, 0xFA, 0x1C), fills, cube),
                (new Color(0x3F, 0x4F, 0x9A, 0x80), frames, cube),
                (new Color(0x5B, 0x7C, 0xFA, 0x40), lit, cube),
                (new Color(0x5B, 0x7C, 0xFA, 0x99), glows, quad),
                // The drop guide under the ball: a dark mark on the floor and a thin line up towards it.
                (new Color(0x26, 0x2B, 0x40, 0x8C), new List<Matrix4x4> { Model(new(ballStart.X, 0.02f, ballStart.Z), Vector3.Zero, new(1.1f, 0.01f, 1.1f)) }, cylinder),
                (new Color(0x26, 0x2B, 0x40, 0x66), new List<Matrix4x4> { Model(new(ballStart.X, 2.2f, ballStart.Z), Vector3.Zero, new(0.05f, 2.2f, 0.05f)) }, cylinder),
            },
            Frame);
    }

    // The cell the rope's head is in, faded in to 0.25, and the glows of its three wall tiles at 0.6.
    static void LightHeadCell(Vector3 head, List<Matrix4x4> cell, List<Matrix4x4> glows)
    {
        cell.Clear();
        glows.Clear();
        int x = (int)MathF.Round(head.X), layer = (int)MathF.Floor(head.Y), z = (int)MathF.Round(head.Z);
        if (x < -4 || x > 4 || z < -4 || z > 4 || layer < 0 || layer > 9) return;
        cell.Add(Model(new(x, layer + 0.5f, z), Vector3.Zero, new Vector3(0.96f)));
        foreach (var (at, euler) in new[] { (new Vector3(x, 0, z), new Vector3(90, 0, 0)), (new Vector3(4.5f, layer + 0.5f, z), new Vector3(0, 90, 0)), (new Vector3(x, layer + 0.5f, 4.5f), Vector3.Zero) })
            glows.Add(Raylib(Matrix4x4.CreateScale(0.94f, 0.94f, 1) * Matrix4x4.CreateTranslation(0, 0, -0.01f) * TileWorld(at, euler)));
    }

    // How much of the rope, from its head, the solution's two swipes have led back along itself: nothing
    // until the first swipe, 2.4 units once the second has laid the V, the rope still after that.
    static float Fold(int frame)
    {
        int inCycle = frame % (PlayFrames + LevelEndFrames);
        return 2.4f * Math.Clamp((inCycle - FoldFrom) / (float)(FoldTo - FoldFrom), 0f, 1f);
    }

    // The rope as the level lays it, head first: 0.3 from the head to the first bone, then 0.15 a bone, down
    // 3.9 units from the knot and along x on the floor. The last `fold` units before the head are turned back
    // along x, opening towards the back wall: the V the ball settles in.
    static readonly Vector3 ReturnPass = Vector3.Normalize(new Vector3(-1, 0, 0.4f));

    static void LaidRope(Vector3[] points, Vector3 knot, float fold)
    {
        float length = 0.3f + (points.Length - 2) * 0.15f;
        for (int i = 0; i < points.Length; i++)
        {
            float fromHead = i == 0 ? 0 : 0.3f + (i - 1) * 0.15f;
            float along = length - fromHead; // from the knot
            float laid = MathF.Min(along, length - fold);
            var at = laid <= 3.9f ? knot + new Vector3(0, -laid, 0) : knot + new Vector3(laid - 3.9f, -3.9f, 0);
            float back = along - laid;
            points[i] = at + back * ReturnPass;
        }
    }

    // The play area's tiles, as the area lays them: the right wall, the floor, the back wall. Each is a faint
    // fill with a thin frame on its lower and left edges.
    static (List<Matrix4x4> Fills, List<Matrix4x4> Frames) Tiles()
    {
        var fills = new List<Matrix4x4>();
        var frames = new List<Matrix4x4>();
        void Tile(Vector3 at, Vector3 euler)
        {
            var world = TileWorld(at, euler);
            fills.Add(Raylib(Matrix4x4.CreateScale(0.98f, 0.98f, 1e-4f) * world));
            frames.Add(Raylib(Matrix4x4.CreateScale(1, 0.035f, 0.035f) * Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
            frames.Add(Raylib(Matrix4x4.CreateScale(0.035f, 1, 0.035f) * Matrix4x4.CreateTranslation(-0.5f, 0, 0) * world));
        }
        for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) Tile(new(4.5f, l + 0.5f, z - 4), new(0, 90, 0));
        for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++) Tile(new(x - 4, 0, z - 4), new(90, 0, 0));
        for (int l = 0; l < 10; l++) for (int x = 0; x < 9; x++) Tile(new(x - 4, l + 0.5f, 4.5f), Vector3.Zero);
        return (fills, frames);
    }

    static Matrix4x4 TileWorld(Vector3 at, Vector3 euler) => Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    // The test scene's backdrop, far behind the play area.
    static Matrix4x4 Backdrop() => Model(new(0, 0, 20), Vector3.Zero, new Vector3(200, 200, 1));

    static void Report(string what, List<double> frameTimes)
    {
        if (frameTimes.Count == 0) { Console.WriteLine($"{what}: no frames"); return; }
        double total = frameTimes.Sum();
        var sorted = frameTimes.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {frameTimes.Count} frames in {total / 1000:F1} s, {frameTimes.Count * 1000 / total:F1} fps, mean frame {total / frameTimes.Count:F2} ms, median {sorted[sorted.Length / 2]:F2} ms, slowest {sorted[^1]:F1} ms"));
    }

    // The test scene's chain: 40 links of 0.2 swaying from (-1, 9.8, 1).
    static void SwayingChain(Vector3[] bones, float time)
    {
        var at = new Vector3(-1, 9.8f, 1);
        float phase = MathF.Tau * time / 4f;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = at;
            float swing = 25f * MathEx.Deg2Rad * MathF.Sin(phase - i * 0.06f);
            float twist = 0.6f * MathF.Sin(phase * 0.5f - i * 0.04f);
            at += new Vector3(MathF.Sin(swing) * MathF.Cos(twist), -MathF.Cos(swing), MathF.Sin(swing) * MathF.Sin(twist)) * 0.2f;
        }
    }

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    static float Depth(Matrix4x4 raylibModel, Vector3 eye, Vector3 forward) =>
        Vector3.Dot(new Vector3(raylibModel.M14, raylibModel.M24, -raylibModel.M34) - eye, forward);

    static Matrix4x4 Model(Vector3 position, Vector3 euler, Vector3 scale) =>
        Raylib(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(position));

    // Our left-handed world matrix in raylib's right-handed world, as raylib's matrix (translation in the last column).
    static Matrix4x4 Raylib(Matrix4x4 world) => Matrix4x4.Transpose(world * Matrix4x4.CreateScale(1, 1, -1));

    static Mesh Upload(MeshVertex[] vertices)
    {
        var mesh = new Mesh(vertices.Length, vertices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < vertices.Length; i++) { v[i] = vertices[i].Position; n[i] = vertices[i].Normal; }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    static Mesh AllocateTube(Tube tube)
    {
        var mesh = new Mesh(tube.Mesh.VertexCount, tube.Mesh.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        tube.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        tube.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        tube.Mesh.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, true);
        return mesh;
    }
}
