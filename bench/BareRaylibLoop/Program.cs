using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TamsorGames.Platform;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

// What the game draws in 3D, drawn by a bare raylib loop, for a side-by-side figure with the game's --fps.
// The 3D test scene (--play TestScene3D): the 261 wall tiles (a fill and two frame bars each) and with --cells
// the 810 cells, four resting boxes, the weight, a swaying 40-link tube and the backdrop quad, lit by the
// scene's light. A rope level (--rope, as --play Rope02): the same 261 tiles, the rope and its twin strand as two
// tubes through 69 points each, their knots and heads, the ball and the backdrop, seen through the level's
// camera and shaded as the game shades a level without a light; in turns 300 frames of play (the strands
// sway) and 180 of the level's end (the ball drops and the camera follows it down as the level camera does),
// each reported on its own line. The see-through pieces are sorted far to near and instanced; raylib's own mesh
// upload and instanced drawing, lit per vertex as the game is. No scene, no physics, no canvases.
// Usage: [--window WxH] [--seconds S] [--cells | --rope] [--screenshot FILE (after 3 s)]
namespace TamsorGames.Bench;

static unsafe class Program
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
        uniform int lit;
        out vec4 color;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float shade = lit == 1
                ? 0.45 + 0.6 * max(0.0, -dot(n, lightDirection))
                : clamp(0.62 + 0.38 * max(0.0, dot(n, normalize(eyePosition - world.xyz))) + 0.1 * dot(n, lightDirection), 0.45, 1.0);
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

    static int Main(string[] args)
    {
        int width = 540, height = 960;
        double seconds = 10;
        bool cells = false, rope = false;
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
        // The test scene's light, pitched 50 and turned 30 degrees; a level without a light has the game's rim
        // light from the upper left.
        var lightDirection = rope ? Flip(Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.3f))) : Flip(Vector3.Transform(Vector3.UnitZ, MathEx.Euler(50, 30, 0)));
        SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lit"), rope ? 0 : 1, ShaderUniformDataType.Int);
        var material = LoadMaterialDefault();
        material.Shader = shader;

        var cube = Upload(PrimitiveGeometry.Cube);
        var sphere = Upload(PrimitiveGeometry.Sphere);
        var quad = Upload(PrimitiveGeometry.Quad);
        var scene = rope ? RopeLevel(cube, sphere, quad) : TestScene(cube, sphere, quad, cells);
        var identity = new[] { Matrix4x4.Identity };
        foreach (var tube in scene.Tubes) tube.Move(0);
        var tubeMeshes = scene.Tubes.Select(AllocateTube).ToArray();

        var depths = new float[scene.SeeThrough.Max(g => g.Models.Count)];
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
                scene.SeeThrough[g].Models.CopyTo(sorted[g]);
                for (int i = 0; i < sorted[g].Length; i++) depths[i] = -Depth(sorted[g][i], view.Eye, view.Forward);
                Array.Sort(depths, sorted[g], 0, sorted[g].Length);
            }

            var eye = Flip(view.Eye);
            SetShaderValue(shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
            BeginDrawing();
            ClearBackground(new Color(0xDC, 0xEA, 0xF5, 0xFF));
            BeginMode3D(new Camera3D(eye, Flip(view.Eye + view.Forward), new Vector3(0, 1, 0), view.FieldOfView, CameraProjection.Perspective));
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
                DrawMeshInstanced(cube, material, sorted[g], sorted[g].Length);
            }
            Rlgl.EnableDepthMask();
            EndMode3D();
            EndDrawing();
            if (shot != null && now > 3000)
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

    sealed record View(Vector3 Eye, Vector3 Forward, float FieldOfView, string? Phase);

    sealed class Tube(Color color, int points, Action<Vector3[], float> place)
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
            Mesh.Build(bones, 0.12f, 12, 4, 2);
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
        (Color Color, List<Matrix4x4> Models)[] SeeThrough, Func<int, View> View);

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
            new[] { new Tube(new Color(0xE8, 0x62, 0x3A, 0xFF), 40, SwayingChain) },
            new[]
            {
                (new Color(0x5B, 0x7C, 0xFA, 0x1C), fills),
                (new Color(0x3F, 0x4F, 0x9A, 0x80), frames),
                (new Color(0x5B, 0x7C, 0xFA, 0x40), cellModels),
            },
            _ => view);
    }

    // Rope02: the rope's anchor at (-4, 8, -1.25), its twin 0.9 further along z, the ball above at (0, 8, -0.8).
    static Scene RopeLevel(Mesh cube, Mesh sphere, Mesh quad)
    {
        var (fills, frames) = Tiles();
        var anchor = new Vector3(-4, 8, -1.25f);
        var twin = new Vector3(0, 0, 0.9f);
        var ballStart = new Vector3(0, 8, -0.8f);
        var ball = new[] { Model(ballStart, Vector3.Zero, new Vector3(1.2f)) };
        var rope = new Tube(new Color(0xF2, 0xB1, 0x34, 0xFF), 69, (p, t) => LaidRope(p, anchor, t));
        var twinRope = new Tube(new Color(0xF2, 0xB1, 0x34, 0xFF), 69, (p, t) => LaidRope(p, anchor + twin, t + 0.3f));
        var heads = new Matrix4x4[2];
        var knots = new[] { Model(anchor, Vector3.Zero, new Vector3(0.4f)), Model(anchor + twin, Vector3.Zero, new Vector3(0.4f)) };

        var start = new Vector3(-18, 19, -18);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(31, 45, 0));
        float cameraY = start.Y, fall = 0, ballY = ballStart.Y, steps = 0;
        View Frame(int frame)
        {
            int inCycle = frame % (PlayFrames + LevelEndFrames);
            heads[0] = Model(rope.Head, Vector3.Zero, new Vector3(0.5f));
            heads[1] = Model(twinRope.Head, Vector3.Zero, new Vector3(0.4f));
            if (inCycle < PlayFrames)
            {
                cameraY = start.Y;
                fall = 0;
                ballY = ballStart.Y;
                ball[0] = Model(ballStart, Vector3.Zero, new Vector3(1.2f));
                return new View(start, forward, 46f, "play");
            }
            // The level's end at time scale 2: 1/30 s of game time a frame, 1.67 physics steps. The ball falls
            // until the strands (0.5 up) hold it; the camera eases after it by 0.005 a step and widens to 45.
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
                (sphere, new Color(0xE0, 0x48, 0x48, 0xFF), heads),
                (sphere, new Color(0x5B, 0xC0, 0x8A, 0xFF), ball),
                (quad, new Color(0xDC, 0xEA, 0xF5, 0xFF), new[] { Backdrop() }),
            },
            new[] { rope, twinRope },
            new[]
            {
                (new Color(0x5B, 0x7C, 0xFA, 0x1C), fills),
                (new Color(0x3F, 0x4F, 0x9A, 0x80), frames),
            },
            Frame);
    }

    // The play area's tiles, as the area lays them: the right wall, the floor, the back wall. Each is a faint
    // fill with a thin frame on its lower and left edges.
    static (List<Matrix4x4> Fills, List<Matrix4x4> Frames) Tiles()
    {
        var fills = new List<Matrix4x4>();
        var frames = new List<Matrix4x4>();
        void Tile(Vector3 at, Vector3 euler)
        {
            var world = Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(at);
            fills.Add(Raylib(Matrix4x4.CreateScale(0.98f, 0.98f, 1e-4f) * world));
            frames.Add(Raylib(Matrix4x4.CreateScale(1, 0.035f, 0.035f) * Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
            frames.Add(Raylib(Matrix4x4.CreateScale(0.035f, 1, 0.035f) * Matrix4x4.CreateTranslation(-0.5f, 0, 0) * world));
        }
        for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) Tile(new(4.5f, l + 0.5f, z - 4), new(0, 90, 0));
        for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++) Tile(new(x - 4, 0, z - 4), new(90, 0, 0));
        for (int l = 0; l < 10; l++) for (int x = 0; x < 9; x++) Tile(new(x - 4, l + 0.5f, 4.5f), Vector3.Zero);
        return (fills, frames);
    }

    // The main scene's backdrop, far behind the play area.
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

    // A strand as the level lays it, head first: from the head 3 units along x at the foot of the drop, back
    // to the corner and up 7.5 units to its anchor, in steps of 0.15; the part along the floor sways a little.
    static void LaidRope(Vector3[] points, Vector3 anchor, float time)
    {
        float sway = 0.6f * MathF.Sin(MathF.Tau * time / 3f);
        for (int i = 0; i < points.Length; i++)
        {
            float along = (points.Length - 1 - i) * 0.15f; // from the anchor
            points[i] = along <= 7.5f
                ? anchor + new Vector3(0, -along, 0)
                : anchor + new Vector3(along - 7.5f, -7.5f, sway * (along - 7.5f) / 3f);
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
