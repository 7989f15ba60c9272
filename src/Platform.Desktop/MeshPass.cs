#nullable enable
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Draws the mesh renderers and tubes as planned by <see cref="MeshBatcher"/>: each primitive is
/// uploaded to the GPU once, and each batch is one instanced draw call with the instances' matrices, colours
/// and shapes streamed per frame; a tube's vertices are streamed into its own buffer. Opaque batches first,
/// then transparent ones far to near with depth writes off. Light: an ambient floor, a light from the eye and
/// a directional light from the upper left and front, balanced so a surface facing an unrotated camera keeps
/// its flat colour (the 2D levels look as drawn) while the faces of a turned box get three shades. raylib's
/// world is right-handed, so the shader negates z.</summary>
internal sealed unsafe class MeshPass
{
    const int GlFloat = 0x1406;
    const int UniformInt = 4, UniformVec3 = 2;
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 0.7f, -0.6f));

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in float vertexCapsuleEnd;
        in mat4 instanceModel;
        in vec4 instanceColor;
        in vec4 instanceShape;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            vec3 local = vertexPosition * instanceShape.x + vec3(0.0, vertexCapsuleEnd * instanceShape.y, 0.0);
            vec4 world = instanceModel * vec4(local, 1.0);
            worldPosition = world.xyz;
            worldNormal = transpose(inverse(mat3(instanceModel))) * vertexNormal;
            color = instanceColor;
            gl_Position = viewProjection * vec4(world.x, world.y, -world.z, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec3 eyePosition;
        uniform vec3 viewForward;
        uniform int orthographic;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toEye = orthographic == 1 ? -viewForward : normalize(eyePosition - worldPosition);
            float facing = max(0.0, dot(n, toEye));
            float shade = clamp(0.51 + 0.2 * facing + 0.5 * dot(n, lightDirection), 0.35, 1.0);
            finalColor = vec4(color.rgb * shade, color.a);
        }
        """;

    sealed class GpuMesh
    {
        public uint Vao, VertexBuffer, IndexBuffer, InstanceBuffer;
        public int VertexCount, VertexCapacity, IndexCount, InstanceCapacity, LayoutVersion = -1;
        public TubeRenderer? Tube;
        public bool Used;
    }

    readonly MeshBatcher batcher = new();
    readonly GpuMesh?[] primitives = new GpuMesh?[5];
    readonly List<GpuMesh> tubes = new();
    float[] scratch = new float[1024];
    Shader shader;
    int locViewProjection, locEye, locForward, locOrthographic, locLight;
    int locPosition, locNormal, locCapsuleEnd, locModel, locColor, locShape;
    bool ready, failed;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(RenderRegistry registry, in FrameView view)
    {
        DrawCalls = 0;
        batcher.Plan(registry, view.Position, view.Forward);
        var batches = batcher.Batches;
        if (batches.Length == 0 || !EnsureReady()) return;
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, viewProjection);
        var eye = view.Position;
        var forward = view.Forward;
        var light = LightDirection;
        int ortho = view.Orthographic ? 1 : 0;
        Rlgl.SetUniform(locEye, &eye, UniformVec3, 1);
        Rlgl.SetUniform(locForward, &forward, UniformVec3, 1);
        Rlgl.SetUniform(locLight, &light, UniformVec3, 1);
        Rlgl.SetUniform(locOrthographic, &ortho, UniformInt, 1);
        foreach (var t in tubes) t.Used = false;
        bool depthWrites = true;
        var instances = batcher.Instances;
        foreach (var batch in batches)
        {
            if (batch.Transparent && depthWrites)
            {
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            var slice = instances.Slice(batch.First, batch.Count);
            if (batch.Tube != null) DrawTube(batch.Tube, slice);
            else DrawPrimitive(batch.Mesh, slice);
            DrawCalls++;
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

    void DrawPrimitive(PrimitiveMesh kind, ReadOnlySpan<MeshInstance> instances)
    {
        var mesh = primitives[(int)kind] ??= UploadPrimitive(PrimitiveGeometry.Of(kind));
        Rlgl.EnableVertexArray(mesh.Vao);
        StreamInstances(mesh, instances);
        Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances.Length);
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

    void DrawTube(TubeRenderer tube, ReadOnlySpan<MeshInstance> instance)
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
        }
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
        if (geometry.LayoutVersion != mesh.LayoutVersion)
        {
            if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
            fixed (ushort* p = geometry.Indices) mesh.IndexBuffer = Rlgl.LoadVertexBufferElement(p, geometry.IndexCount * sizeof(ushort), false);
            mesh.LayoutVersion = geometry.LayoutVersion;
        }
        mesh.IndexCount = geometry.IndexCount;
        StreamInstances(mesh, instance);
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

    void StreamInstances(GpuMesh mesh, ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.Length > mesh.InstanceCapacity)
        {
            if (mesh.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.InstanceBuffer);
            mesh.InstanceCapacity = Math.Max(instances.Length, Math.Max(16, mesh.InstanceCapacity * 2));
            mesh.InstanceBuffer = Rlgl.LoadVertexBuffer(null, mesh.InstanceCapacity * MeshInstance.Floats * sizeof(float), true);
            for (int column = 0; column < 4; column++) InstanceAttribute(locModel + column, column * 4);
            InstanceAttribute(locColor, 16);
            InstanceAttribute(locShape, 20);
        }
        fixed (MeshInstance* p = instances)
            Rlgl.UpdateVertexBuffer(mesh.InstanceBuffer, p, instances.Length * MeshInstance.Floats * sizeof(float), 0);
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

    // The primitives live as long as the window: its GL context takes them along when it closes.
    static void Unload(GpuMesh mesh)
    {
        if (mesh.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.VertexBuffer);
        if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
        if (mesh.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.InstanceBuffer);
        Rlgl.UnloadVertexArray(mesh.Vao);
    }
}
