#nullable enable
namespace TamsorGames.Platform;

/// <summary>The live renderers and cameras of one engine, kept by the components themselves as they are
/// enabled and disabled, so the render stage never has to search the scene. Lists keep enable order.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly MeshRendererList Meshes = new();
    internal readonly List<PolylineRenderer> Polylines = new();
    internal readonly List<TextRenderer> Texts = new();
    internal readonly List<ParticleBurst> Particles = new();
    internal readonly List<TubeRenderer> Tubes = new();
    internal readonly List<DirectionalLight> Lights = new();

    public IReadOnlyList<MeshRenderer> ActiveMeshes => Meshes.Live;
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

/// <summary>The live mesh renderers in enable order. A rope level's area enables and disables thousands in one
/// frame, so removing one leaves a hole (the last one is simply dropped) and the holes are closed when the
/// list is next read, or once they are half of it (a headless game never reads it).</summary>
internal sealed class MeshRendererList
{
    readonly List<MeshRenderer> items = new(); // a hole is null
    int holes;

    public void Add(MeshRenderer m)
    {
        if (holes > 32 && holes * 2 > items.Count) Compact();
        m.registrySlot = items.Count;
        items.Add(m);
    }

    public void Remove(MeshRenderer m)
    {
        int slot = m.registrySlot;
        if (slot < 0) return;
        m.registrySlot = -1;
        if (slot == items.Count - 1) items.RemoveAt(slot);
        else
        {
            items[slot] = null!;
            holes++;
        }
    }

    /// <summary>The renderers without holes, valid until the next change.</summary>
    public List<MeshRenderer> Live
    {
        get
        {
            if (holes > 0) Compact();
            return items;
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var m = items[r];
            if (m == null) continue;
            m.registrySlot = w;
            items[w++] = m;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
