#nullable enable
namespace TamsorGames.Platform;

/// <summary>The live renderers and cameras of one engine, kept by the components themselves as they are
/// enabled and disabled, so the render stage never has to search the scene. Lists keep enable order.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Meshes = new();
    internal readonly List<PolylineRenderer> Polylines = new();
    internal readonly List<TextRenderer> Texts = new();
    internal readonly List<ParticleBurst> Particles = new();
    internal readonly List<TubeRenderer> Tubes = new();
    internal readonly List<DirectionalLight> Lights = new();

    public IReadOnlyList<MeshRenderer> ActiveMeshes => Meshes;
    public IReadOnlyList<PolylineRenderer> ActivePolylines => Polylines;

    /// <summary>The light that lights the meshes: the first enabled, or null (flat colours).</summary>
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static RenderRegistry Of(Engine engine)
    {
        var r = engine.GetService<RenderRegistry>();
        if (r == null) engine.SetService(r = new RenderRegistry());
        return r;
    }

    /// <summary>The view camera: the lowest <see cref="Camera.Depth"/>, the first created among equals.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c.createOrder < best.createOrder))
                    best = c;
            return best;
        }
    }
}
