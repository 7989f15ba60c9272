using System.Numerics;
using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;

namespace TamsorGames.Bench;

/// <summary>Copying a template the size of the rope play area: 1,071 objects (a root, 810 cells and 260
/// wall tiles), each with a transform and two components whose data includes a reference inside the tree
/// and a per-copy material.</summary>
[MemoryDiagnoser]
public class TemplateCopyBenchmarks
{
    public const int Objects = 1071;

    public sealed class GridCell : Component
    {
        [Data] public int x, y;
        [Data] public float height;
        [Data] public Transform? neighbour; // redirected to the copy's own neighbour
    }

    public sealed class CellLook : Component
    {
        [Data] public Material? material; // each copy owns its own
        [Data] public bool visible = true;
    }

    Engine engine = null!; // made by the set-up, before any benchmark runs
    SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.SetSink(null);
        template = engine.CreateTemplate("PlayArea");
        AddParts(template, 0, 0, null);
        Transform previous = template.Transform;
        for (int i = 1; i < Objects; i++)
        {
            var o = engine.CreateTemplate(i <= 810 ? "Cell" : "Wall", template.Transform);
            o.Transform.LocalPosition = new Vector3(i % 30, 0, i / 30);
            AddParts(o, i % 30, i / 30, previous);
            previous = o.Transform;
        }
        engine.StartScene();
        engine.Destroy(engine.Instantiate(template)); // warm the compiled copiers
    }

    static void AddParts(SceneObject o, int x, int y, Transform? neighbour)
    {
        o.AddComponent(new GridCell { x = x, y = y, height = 0.5f, neighbour = neighbour });
        o.AddComponent(new CellLook { material = new Material { Name = "cell", Color = Color.White } });
    }

    /// <summary>A level change with the play area in it: copy into the scene (creation and enable reactions
    /// included), destroy the copy, and run the frame that follows, which trims the engine's lists as the game's
    /// frames do. Without that frame the lists would grow with every iteration, which the game never sees.</summary>
    [Benchmark]
    public void InstantiateDestroyAndFrame()
    {
        engine.Destroy(engine.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        engine.Frame(0f);
    }

    /// <summary>The copy alone, into a new template tree (no reactions).</summary>
    [Benchmark]
    public SceneObject CopyAsTemplate() => engine.CopyAsTemplate(template);
}
