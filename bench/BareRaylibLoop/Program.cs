using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TamsorGames.Platform;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

// The 3D test scene's meshes drawn by a bare raylib loop, for a side-by-side figure with the game's
// --play TestScene3D --fps: the 261 wall tiles (a fill and two frame bars each) and with --cells the 810 cells,
// sorted far to near and instanced; four resting boxes, the weight, a swaying 40-link tube and the scene's
// backdrop quad; through raylib's own mesh upload and instanced drawing. No scene, no physics, no canvases.
// Usage: [--window WxH] [--seconds S] [--cells] [--screenshot FILE (after 3 s)]
namespace TamsorGames.Bench;

static unsafe class Program
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float shade = 0.45 + 0.6 * max(0.0, -dot(normalize(normal), lightDirection));
            finalColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
        }
        """;

    static int Main(string[] args)
    {
        int width = 540, height = 960;
        double seconds = 10;
        bool cells = false;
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
        // The test scene's light, pitched 50 and turned 30 degrees.
        var lightDirection = Flip(Vector3.Transform(Vector3.UnitZ, MathEx.Euler(50, 30, 0)));
        SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), lightDirection, ShaderUniformDataType.Vec3);
        var material = LoadMaterialDefault();
        material.Shader = shader;

        var cube = Upload(PrimitiveGeometry.Cube);
        var sphere = Upload(PrimitiveGeometry.Sphere);
        // The rope levels' wall tile: a faint fill with a thin frame on its lower and left edges.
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
        var cellModels = new List<Matrix4x4>();
        if (cells)
            for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++)
                cellModels.Add(Model(new(x - 4, l + 0.5f, z - 4), Vector3.Zero, new Vector3(0.96f)));
        var weight = new[] { Model(new(2, 10.5f, -2), Vector3.Zero, new Vector3(0.9f)) };
        var boxes = new[]
        {
            Model(new(-2.5f, 0.5f, -2), new(0, 30, 0), Vector3.One), Model(new(1.5f, 0.65f, -1.5f), new(0, 60, 0), new Vector3(1.3f)),
            Model(new(-0.5f, 0.35f, 2), new(0, 10, 0), new Vector3(0.7f)), Model(new(2.5f, 0.5f, 2.5f), new(0, -25, 0), Vector3.One),
        };

        // The main scene's backdrop, far behind the play area.
        var quad = Upload(PrimitiveGeometry.Quad);
        var backdrop = new[] { Model(new(0, 0, 20), Vector3.Zero, new Vector3(200, 200, 1)) };
        var eye = new Vector3(-11, 15, -11);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(34.4f, 45, 0));
        var camera = new Camera3D(Flip(eye), Flip(eye + forward), new Vector3(0, 1, 0), 50f, CameraProjection.Perspective);

        var tube = new TubeMesh();
        var bones = new Vector3[40];
        Chain(bones, 0);
        tube.Build(bones, 0.12f, 12, 4, 2);
        var tubeMesh = AllocateTube(tube);
        var identity = new[] { Matrix4x4.Identity };

        // raylib draws one colour per call: each kind of see-through piece is one call, sorted far to near.
        var groups = new[]
        {
            (Models: fills, Color: new Color(0x5B, 0x7C, 0xFA, 0x1C), Sorted: new Matrix4x4[fills.Count]),
            (Models: frames, Color: new Color(0x3F, 0x4F, 0x9A, 0x80), Sorted: new Matrix4x4[frames.Count]),
            (Models: cellModels, Color: new Color(0x5B, 0x7C, 0xFA, 0x40), Sorted: new Matrix4x4[cellModels.Count]),
        };
        var depths = new float[Math.Max(frames.Count, cellModels.Count)];
        var clock = Stopwatch.StartNew();
        var frameTimes = new List<double>();
        double last = 0, time = 0;
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (now >= 1000) frameTimes.Add(now - last);
            time += (now - last) / 1000.0;
            last = now;

            Chain(bones, (float)time);
            tube.Build(bones, 0.12f, 12, 4, 2);
            fixed (Vector3* p = tube.Positions) UpdateMeshBuffer(tubeMesh, 0, p, tube.VertexCount * 12, 0);
            fixed (Vector3* n = tube.Normals) UpdateMeshBuffer(tubeMesh, 2, n, tube.VertexCount * 12, 0);

            // Far to near, as blending needs.
            foreach (var g in groups)
            {
                g.Models.CopyTo(g.Sorted);
                for (int i = 0; i < g.Sorted.Length; i++) depths[i] = -Depth(g.Sorted[i], eye, forward);
                Array.Sort(depths, g.Sorted, 0, g.Sorted.Length);
            }

            BeginDrawing();
            ClearBackground(new Color(0xDC, 0xEA, 0xF5, 0xFF));
            BeginMode3D(camera);
            material.Maps[0].Color = new Color(0xF2, 0xA5, 0x41, 0xFF);
            DrawMeshInstanced(cube, material, boxes, boxes.Length);
            material.Maps[0].Color = new Color(0x7A, 0x5C, 0xC9, 0xFF);
            DrawMeshInstanced(sphere, material, weight, 1);
            material.Maps[0].Color = new Color(0xDC, 0xEA, 0xF5, 0xFF);
            DrawMeshInstanced(quad, material, backdrop, 1);
            material.Maps[0].Color = new Color(0xE8, 0x62, 0x3A, 0xFF);
            DrawMeshInstanced(tubeMesh, material, identity, 1);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var g in groups)
            {
                if (g.Sorted.Length == 0) continue;
                material.Maps[0].Color = g.Color;
                DrawMeshInstanced(cube, material, g.Sorted, g.Sorted.Length);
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
        Report(frameTimes);
        return 0;
    }

    static void Report(List<double> frameTimes)
    {
        if (frameTimes.Count == 0) { Console.WriteLine("bare loop: shorter than a second"); return; }
        double total = frameTimes.Sum();
        var sorted = frameTimes.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare loop after the first second: {frameTimes.Count} frames in {total / 1000:F1} s, {frameTimes.Count * 1000 / total:F1} fps, mean frame {total / frameTimes.Count:F2} ms, median {sorted[sorted.Length / 2]:F2} ms, slowest {sorted[^1]:F1} ms"));
    }

    // The game's chain: 40 links of 0.2 swaying from (-1, 9.8, 1).
    static void Chain(Vector3[] bones, float time)
    {
        var at = new Vector3(-1, 9.8f, 1);
        float phase = MathF.Tau * time / 4f;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = Flip(at);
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

    static Mesh AllocateTube(TubeMesh tube)
    {
        var mesh = new Mesh(tube.VertexCount, tube.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        tube.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        tube.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        tube.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, true);
        return mesh;
    }
}
