using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames.Tests.Drawing;

/// <summary>A headless drawing level built in code on the game's real shape templates: the systems, an
/// orthographic camera of half height 9.6 centred on the origin (1 px = 0.01 world units on the 1080 x 1920
/// screen), and a level root holding any placed shapes, the level manager, the drawing manager, the draw
/// input and one panel copied from its template. The panel covers world x from -5.4 to 2 (screen x 0 to 740) over the full height.</summary>
sealed class DrawingScene : IDisposable
{
    public const int Width = 1080, Height = 1920;
    public const float PanelRightEdgePx = 740f;

    readonly string assetsDir = Path.Combine(Path.GetTempPath(), "tamsor-drawing-" + Guid.NewGuid().ToString("N"));
    readonly PointerEventData pointer = new();

    public readonly Engine Engine = new() { ScreenWidth = Width, ScreenHeight = Height };
    public readonly CaptureLogSink Log = new();
    public readonly List<HapticPreset> HapticsPlayed = new();
    public readonly SceneObject Systems;
    public readonly Camera Camera;
    public readonly SceneObject Level;
    public readonly DrawingManager Manager;
    public readonly DrawInputHandler Input;
    public readonly DrawingPanel Panel;
    public readonly DrawingParent ShapeTemplate;

    /// <param name="placeShapes">adds placed shapes under the level root, before the managers</param>
    public DrawingScene(Action<DrawingScene, SceneObject>? placeShapes = null, bool withLevelSystem = false, int level = 1)
    {
        Engine.Log.SetSink(Log);
        Physics2DWorld.Install(Engine);
        Physics3DWorld.Install(Engine);
        GameServices.InitTweening(Engine);
        var haptics = new Haptics(() => Engine.Time.RealTime);
        haptics.Played += HapticsPlayed.Add;
        Engine.SetService(haptics);

        var templates = LoadTemplates();
        ShapeTemplate = templates["DrawnShape"].GetComponent<DrawingParent>().Must();

        Systems = Engine.CreateObject("Systems");
        Systems.AddComponent<SystemContainer>();
        Systems.AddComponent<EventSystem>();
        Systems.AddComponent<PoolSystem>();
        Systems.AddComponent<UISystem>();
        var cameras = Systems.AddComponent<CameraSystem>();
        if (withLevelSystem) Systems.AddComponent<LevelSystem>().CurrentLevel = level;

        var camObject = Engine.CreateObject("MainCamera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = camObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 9.6f;
        cameras.mainCamera = Camera;

        Level = Engine.CreateObject("Level");
        Level.AddComponent<LevelController>();
        placeShapes?.Invoke(this, Level);
        Engine.CreateObject("LevelManager", Level.Transform).AddComponent<LevelManager>();
        Manager = Engine.CreateObject("DrawingManager", Level.Transform).AddComponent<DrawingManager>();
        Manager.drawingParentTemplate = ShapeTemplate;
        Input = Engine.CreateObject("DrawInput", Level.Transform).AddComponent<DrawInputHandler>();
        var panelObject = Engine.Instantiate(templates["DrawingPanel"], new Vector3(-1.7f, 0, 0), Quaternion.Identity, Level.Transform);
        panelObject.Transform.LocalScale = new Vector3(7.4f, 20f, 1f);
        Panel = panelObject.GetComponent<DrawingPanel>().Must();
    }

    public EventSystem Hub => Systems.GetComponent<EventSystem>().Must();
    public LevelManager LevelManager => Level.GetComponentInChildren<LevelManager>().Must();
    public IReadOnlyList<DrawingParent> Shapes => Manager.DrawingParents;
    public Transform PoolOf(string poolId) => Systems.Transform.Children.First(c => c.Name == poolId + " pool");

    /// <summary>The screen pixel that shows world point (x, y).</summary>
    public static Vector2 ScreenOf(float x, float y) => new(540f + x * 100f, 960f + y * 100f);

    /// <summary>Draws one stroke straight through the drawing manager, in world points.</summary>
    public DrawingParent Stroke(params Vector2[] worldPoints) => StrokeIfAny(worldPoints).Must();

    /// <summary>Draws one stroke as <see cref="Stroke"/> does; the shape it began, or null when none began.</summary>
    public DrawingParent? StrokeIfAny(params Vector2[] worldPoints)
    {
        Manager.OnBeginDrag(ScreenOf(worldPoints[0].X, worldPoints[0].Y));
        for (int i = 1; i < worldPoints.Length; i++) Manager.OnDrag(ScreenOf(worldPoints[i].X, worldPoints[i].Y));
        var shape = Manager.CurrentParent;
        Manager.OnEndDrag();
        return shape;
    }

    /// <summary>A horizontal stroke from (x0, y) to (x1, y) with points every 0.2 world units.</summary>
    public DrawingParent Line(float x0, float x1, float y) => Stroke(LinePoints(x0, x1, y));

    /// <summary>The stroke of <see cref="Line"/>; the shape it began, or null when none began.</summary>
    public DrawingParent? LineIfAny(float x0, float x1, float y) => StrokeIfAny(LinePoints(x0, x1, y));

    static Vector2[] LinePoints(float x0, float x1, float y)
    {
        int n = (int)MathF.Round(MathF.Abs(x1 - x0) / 0.2f) + 1;
        var points = new Vector2[n];
        for (int i = 0; i < n; i++) points[i] = new Vector2(x0 + (x1 - x0) * i / (n - 1), y);
        return points;
    }

    /// <summary>Runs frames of 0.02 s: exactly one physics step each.</summary>
    public void Steps(int count) => Engine.RunFrames(count, 0.02f);

    /// <summary>Runs until every shape's merge check has ended and its colliders are solid.</summary>
    public void Settle() => Steps(10);

    public void BeginDrag(Vector2 press, Vector2 position)
    {
        pointer.PressPosition = press;
        pointer.Position = position;
        Hub.OnBeginDrag.Invoke(pointer);
    }

    public void Drag(Vector2 position)
    {
        pointer.Position = position;
        Hub.OnDrag.Invoke(pointer);
    }

    public void EndDrag() => Hub.OnEndDrag.Invoke(pointer);

    public static Vector2[] WorldPoints(DrawingParent shape)
    {
        var line = shape.polyline;
        var points = new Vector2[line.PointCount];
        for (int i = 0; i < points.Length; i++)
        {
            var p = line.Transform.TransformPoint(line.GetPoint(i));
            points[i] = new Vector2(p.X, p.Y);
        }
        return points;
    }

    public static List<ColliderObject> Colliders(DrawingParent shape) =>
        shape.collidersParent.SceneObject.GetComponentsInChildren<ColliderObject>();

    /// <summary>A static shape placed in the level: a horizontal bar of circles from (x0, y) to (x1, y).</summary>
    public static DrawingParent PlaceStaticBar(SceneObject level, float x0, float x1, float y)
    {
        var engine = level.Engine;
        var root = engine.CreateObject("Placed", level.Transform);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Static;
        var polylineObject = engine.CreateObject("Polyline", root.Transform);
        var line = polylineObject.AddComponent<PolylineRenderer>();
        var colliders = engine.CreateObject("Colliders", root.Transform);
        int n = (int)MathF.Round((x1 - x0) / 0.2f) + 1;
        line.PointCount = n;
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(x0 + (x1 - x0) * i / (n - 1), y, 0);
            line.SetPoint(i, p);
            var c = engine.CreateObject("Circle", colliders.Transform);
            c.Transform.LocalPosition = p;
            c.AddComponent<CircleCollider2D>().Radius = 0.12f;
        }
        var shape = root.AddComponent<DrawingParent>();
        shape.isStaticParent = true;
        shape.rb = rb;
        shape.polyline = line;
        shape.polylineParent = polylineObject.Transform;
        shape.collidersParent = colliders.Transform;
        return shape;
    }

    // Only the drawing templates, copied from the game's assets into a folder of their own.
    IReadOnlyDictionary<string, SceneObject> LoadTemplates()
    {
        var source = Path.Combine(RepositoryRoot(), "src", "Game", "assets", "templates");
        Directory.CreateDirectory(Path.Combine(assetsDir, "templates"));
        foreach (var name in new[] { "DrawnShape.json", "ShapeCollider.json", "DrawingPanel.json" })
            File.Copy(Path.Combine(source, name), Path.Combine(assetsDir, "templates", name));
        File.WriteAllText(Path.Combine(assetsDir, "scene.json"), "{ \"objects\": [] }");
        var result = DataLoader.Load(Engine, assetsDir);
        if (!result.Succeeded) throw new InvalidOperationException("drawing templates: " + string.Join("; ", result.Errors));
        return result.Templates;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TamsorGames.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(assetsDir, true); } catch (IOException) { }
    }
}
