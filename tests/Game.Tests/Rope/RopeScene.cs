using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames.Tests.Rope;

/// <summary>A headless rope level built in code on a 1080 x 1920 screen: the registry, the hub, the UI
/// system, a 3D world without gravity unless asked, and a level root. Frames are one physics step of
/// game time (time scale 1, 0.02 s).</summary>
sealed class RopeScene : IDisposable
{
    public const float Step = 0.02f;

    readonly GameScene game = new();
    readonly PointerEventData pointer = new();

    public Engine Engine => game.Engine;
    public EventSystem Hub => game.Hub;
    public MemoryAnalyticsSink Analytics => game.Analytics;
    public CaptureLogSink Log => game.Log;
    public readonly UISystem UI;
    public readonly SceneObject Level;
    public readonly Physics3DWorld World;

    public RopeScene(bool gravity = false)
    {
        Engine.ScreenWidth = 1080;
        Engine.ScreenHeight = 1920;
        World = Physics3DWorld.Install(Engine, gravity ? null : Vector3.Zero);
        GameServices.InitTweening(Engine);
        game.AddSystem<SaveSystem>(); // the UI system reads the player's settings from it, as in the main scene
        UI = game.Systems.AddComponent<UISystem>();
        Level = Engine.CreateObject("Level");
        Level.AddComponent<LevelController>();
    }

    public SceneObject Add(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent ?? Level.Transform);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A kinematic head with a collider and the director, as a rope level's data places it.</summary>
    public RopeDirectorController AddDirector(int inputType, Vector3 at, float force = 100f)
    {
        var head = Add("Director", at);
        head.AddComponent<Rigidbody3D>().IsKinematic = true;
        head.AddComponent<BoxCollider3D>();
        var director = head.AddComponent<RopeDirectorController>();
        director.inputType = inputType;
        director.force = force;
        return director;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Step);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    PointerEventData At(Vector2 position)
    {
        pointer.Position = position;
        return pointer;
    }

    // As the pointer event system fills the record: the press position from the press, dragging from the
    // begin drag until the release is through.
    public void PointerDown(Vector2 p)
    {
        pointer.PressPosition = p;
        pointer.Dragging = false;
        Hub.OnPointerDown.Invoke(At(p));
    }

    public void PointerUp(Vector2 p)
    {
        Hub.OnPointerUp.Invoke(At(p));
        pointer.Dragging = false;
    }

    public void BeginDrag(Vector2 p)
    {
        pointer.Dragging = true;
        Hub.OnBeginDrag.Invoke(At(p));
    }

    public void Drag(Vector2 p) => Hub.OnDrag.Invoke(At(p));

    public void Dispose() => game.Dispose();
}
