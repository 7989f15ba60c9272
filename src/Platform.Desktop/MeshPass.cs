#nullable enable
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the mesh renderers and tubes as planned by <see cref="MeshBatcher"/>: each primitive is
/// uploaded to the GPU once, and each batch is one instanced draw call with the instances' matrices, colours
/// and shapes streamed per frame; a tube's vertices are streamed into its own buffer. Opaque batches first,
/// then transparent ones far to near with depth writes off. Lit per vertex by the scene's
/// <see cref="DirectionalLight"/> over its ambient floor; without one, surfaces facing the eye keep their flat
/// colour and round ones darken softly towards their rims (the 2D levels' look). raylib's world is
/// right-handed, so the shader negates z.</summary>
internal sealed unsafe class MeshPass
{
    const int GlFloat = 0x1406;
    const int UniformInt = 4, UniformVec2 = 1, UniformVec3 = 2;
    // Without a light: full colour facing the eye, darker towards the rims, a touch brighter towards the upper left.
    static readonly Vector3 RimLightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.3f));

    // Lit per vertex: on a software renderer every instruction of the fragment shader is paid per pixel, and
    // flat faces and smooth round meshes look the same either way.
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in float vertexCapsuleEnd;
        in mat4 instanceModel;
        in vec4 instanceColor;
        in vec4 instanceShape;
        uniform mat4 viewProjection;
        uniform vec3 eyePosition;
        uniform vec3 viewForward;
        uniform int orthographic;
        uniform vec3 lightDirection;
        uniform int lit;
        uniform vec2 light;
        out vec4 color;
        void main()
        {
            vec3 local = vertexPosition * instanceShape.x + vec3(0.0, vertexCapsuleEnd * instanceShape.y, 0.0);
            vec4 world = instanceModel * vec4(local, 1.0);
            // The inverse transpose of a rotation times a scale, without the inverse: divide by the squared scale.
            mat3 m = mat3(instanceModel);
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            float shade;
            if (lit == 1)
                shade = light.x + light.y * max(0.0, -dot(n, lightDirection));
            else
            {
                vec3 toEye = orthographic == 1 ? -viewForward : normalize(eyePosition - world.xyz);
                shade = clamp(0.62 + 0.38 * max(0.0, dot(n, toEye)) + 0.1 * dot(n, lightDirection), 0.45, 1.0);
            }
            color = vec4(instanceColor.rgb * shade, instanceColor.a);
            gl_Position = viewProjection * vec4(world.x, world.y, -world.z, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    sealed class GpuMesh
    {
        public uint Vao, VertexBuffer, IndexBuffer;
        public int VertexCount, VertexCapacity, IndexCount, LayoutVersion = -1, VertexVersion = -1;
        public TubeRenderer? Tube;
        public bool Used;
    }

    readonly MeshBatcher batcher = new();
    readonly GpuMesh?[] primitives = new GpuMesh?[5];
    readonly List<GpuMesh> tubes = new();
    float[] scratch = new float[1024];
    uint instanceBuffer;
    int instanceCapacity;
    Shader shader;
    int locViewProjection, locEye, locForward, locOrthographic, locLight, locLit, locLightStrength;
    int locPosition, locNormal, locCapsuleEnd, locModel, locColor, locShape;
    bool ready, failed;

    public void Draw(RenderRegistry registry, in FrameView view)
    {
        batcher.Plan(registry, view.Forward);
        var batches = batcher.Batches;
        foreach (var t in tubes) t.Used = false;
        if (batches.Length == 0 || !EnsureReady())
        {
            ReleaseUnusedTubes();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, viewProjection);
        var eye = view.Position;
        var forward = view.Forward;
        var sun = registry.Light;
        var light = sun != null ? sun.Direction : RimLightDirection;
        var strength = sun != null ? new Vector2(sun.Ambient, sun.Intensity) : Vector2.Zero;
        int ortho = view.Orthographic ? 1 : 0, lit = sun != null ? 1 : 0;
        Rlgl.SetUniform(locEye, &eye, UniformVec3, 1);
        Rlgl.SetUniform(locForward, &forward, UniformVec3, 1);
        Rlgl.SetUniform(locLight, &light, UniformVec3, 1);
        Rlgl.SetUniform(locOrthographic, &ortho, UniformInt, 1);
        Rlgl.SetUniform(locLit, &lit, UniformInt, 1);
        Rlgl.SetUniform(locLightStrength, &strength, UniformVec2, 1);
        var instances = batcher.Instances;
        UploadInstances(instances);
        bool depthWrites = true;
        foreach (var batch in batches)
        {
            if (batch.Transparent && depthWrites)
            {
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            if (batch.Tube != null) DrawTube(batch.Tube, batch.First);
            else DrawPrimitive(batch.Mesh, batch.First, batch.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (!depthWrites) Rlgl.EnableDepthMask();
        ReleaseUnusedTubes();
    }

    bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error("The mesh shader could not be built; meshes and tubes will not be drawn.");
            return false;
        }
        locViewProjection = Uniform("viewProjection");
        locEye = Uniform("eyePosition");
        locForward = Uniform("viewForward");
        locOrthographic = Uniform("orthographic");
        locLight = Uniform("lightDirection");
        locLit = Uniform("lit");
        locLightStrength = Uniform("light");
        locPosition = Attribute("vertexPosition");
        locNormal = Attribute("vertexNormal");
        locCapsuleEnd = Attribute("vertexCapsuleEnd");
        locModel = Attribute("instanceModel");
        locColor = Attribute("instanceColor");
        locShape = Attribute("instanceShape");
        ready = true;
        return true;
    }

    int Uniform(string name) => GetShaderLocation(shader, name);
    int Attribute(string name) => GetShaderLocationAttrib(shader, name);

    void DrawPrimitive(PrimitiveMesh kind, int first, int count)
    {
        var mesh = primitives[(int)kind] ??= UploadPrimitive(PrimitiveGeometry.Of(kind));
        Rlgl.EnableVertexArray(mesh.Vao);
        PointInstancesAt(first);
        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    GpuMesh UploadPrimitive(MeshVertex[] vertices)
    {
        var mesh = new GpuMesh { Vao = Rlgl.LoadVertexArray(), VertexCount = vertices.Length };
        Rlgl.EnableVertexArray(mesh.Vao);
        var data = new float[vertices.Length * 7];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            int o = i * 7;
            data[o] = v.Position.X; data[o + 1] = v.Position.Y; data[o + 2] = v.Position.Z;
            data[o + 3] = v.Normal.X; data[o + 4] = v.Normal.Y; data[o + 5] = v.Normal.Z;
            data[o + 6] = v.CapsuleEnd;
        }
        fixed (float* p = data) mesh.VertexBuffer = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        VertexAttribute(locPosition, 3, 7, 0);
        VertexAttribute(locNormal, 3, 7, 3);
        VertexAttribute(locCapsuleEnd, 1, 7, 6);
        Rlgl.DisableVertexArray();
        return mesh;
    }

    void DrawTube(TubeRenderer tube, int instance)
    {
        var mesh = TubeMeshOf(tube);
        mesh.Used = true;
        var geometry = tube.Mesh;
        Rlgl.EnableVertexArray(mesh.Vao);
        if (geometry.VertexCount > mesh.VertexCapacity)
        {
            if (mesh.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.VertexBuffer);
            mesh.VertexCapacity = Math.Max(geometry.VertexCount, mesh.VertexCapacity * 2);
            mesh.VertexBuffer = Rlgl.LoadVertexBuffer(null, mesh.VertexCapacity * 6 * sizeof(float), true);
            VertexAttribute(locPosition, 3, 6, 0);
            VertexAttribute(locNormal, 3, 6, 3);
            mesh.VertexVersion = -1;
        }
        // A rope at rest keeps its buffer as it is.
        if (geometry.VertexVersion != mesh.VertexVersion)
        {
            int floats = geometry.VertexCount * 6;
            if (scratch.Length < floats) scratch = new float[Math.Max(floats, scratch.Length * 2)];
            var positions = geometry.Positions;
            var normals = geometry.Normals;
            for (int i = 0; i < geometry.VertexCount; i++)
            {
                int o = i * 6;
                scratch[o] = positions[i].X; scratch[o + 1] = positions[i].Y; scratch[o + 2] = positions[i].Z;
                scratch[o + 3] = normals[i].X; scratch[o + 4] = normals[i].Y; scratch[o + 5] = normals[i].Z;
            }
            fixed (float* p = scratch) Rlgl.UpdateVertexBuffer(mesh.VertexBuffer, p, floats * sizeof(float), 0);
            mesh.VertexVersion = geometry.VertexVersion;
        }
        if (geometry.LayoutVersion != mesh.LayoutVersion)
        {
            if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
            fixed (ushort* p = geometry.Indices) mesh.IndexBuffer = Rlgl.LoadVertexBufferElement(p, geometry.IndexCount * sizeof(ushort), false);
            mesh.LayoutVersion = geometry.LayoutVersion;
        }
        mesh.IndexCount = geometry.IndexCount;
        PointInstancesAt(instance);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, 1);
    }

    GpuMesh TubeMeshOf(TubeRenderer tube)
    {
        foreach (var t in tubes) if (ReferenceEquals(t.Tube, tube)) return t;
        var mesh = new GpuMesh { Vao = Rlgl.LoadVertexArray(), Tube = tube };
        tubes.Add(mesh);
        return mesh;
    }

    // Tubes that were not drawn this frame (disabled, destroyed) give their buffers back.
    void ReleaseUnusedTubes()
    {
        for (int i = tubes.Count - 1; i >= 0; i--)
        {
            if (tubes[i].Used) continue;
            Unload(tubes[i]);
            tubes.RemoveAt(i);
        }
    }

    // All of the frame's instances go up in one write: writing a buffer again that a draw of this frame still
    // reads would make a software renderer finish that draw first.
    void UploadInstances(ReadOnlySpan<MeshInstance> instances)
    {
        int bytes = instances.Length * MeshInstance.Floats * sizeof(float);
        if (instances.Length > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(instances.Length, Math.Max(256, instanceCapacity * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * MeshInstance.Floats * sizeof(float), true);
        }
        fixed (MeshInstance* p = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
    }

    // Points the bound vertex array's per-instance attributes at one batch's part of the instance buffer.
    void PointInstancesAt(int first)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int offset = first * MeshInstance.Floats;
        for (int column = 0; column < 4; column++) InstanceAttribute(locModel + column, offset + column * 4);
        InstanceAttribute(locColor, offset + 16);
        InstanceAttribute(locShape, offset + 20);
    }

    // Attributes read from the buffer bound last, into the vertex array bound now.
    static void VertexAttribute(int location, int size, int strideFloats, int offsetFloats)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, strideFloats * sizeof(float), offsetFloats * sizeof(float));
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static void InstanceAttribute(int location, int offsetFloats)
    {
        if (location < 0) return;
        VertexAttribute(location, 4, MeshInstance.Floats, offsetFloats);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    // A tube's buffers; the primitives and the instance buffer live as long as the window's GL context.
    static void Unload(GpuMesh mesh)
    {
        if (mesh.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.VertexBuffer);
        if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
        Rlgl.UnloadVertexArray(mesh.Vao);
    }
}
