using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;

namespace TamsorGames.Tests.UI;

/// <summary>Writes every pointer event it receives as "event tag" into the journal of its test.</summary>
sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // One journal per flow of control: the tests of several classes run side by side.
    static readonly AsyncLocal<List<string>?> journal = new();
    static readonly AsyncLocal<List<PointerEventData>?> snapshots = new();
    public static List<string> Journal { get => journal.Value ??= new(); set => journal.Value = value; }
    public static List<PointerEventData> Snapshots { get => snapshots.Value ??= new(); set => snapshots.Value = value; }
    [Data] public string tag = "";

    void Note(string what, PointerEventData e)
    {
        Journal.Add($"{what} {tag}");
        // The system reuses one record, so keep a copy of what this call saw.
        Snapshots.Add(new PointerEventData { Position = e.Position, PressPosition = e.PressPosition, Delta = e.Delta, Dragging = e.Dragging, PressedObject = e.PressedObject });
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
}

/// <summary>A headless engine with a scripted pointer and helpers to lay out elements in reference pixels.</summary>
sealed class UiScene
{
    public readonly Engine Engine = new();
    public readonly ScriptedPointer Pointer = new();
    public readonly PointerEventSystem Events;
    public readonly CaptureLogSink Log = new();

    public UiScene(int width = 1080, int height = 1920)
    {
        Engine.Log.SetSink(Log);
        PointerRecorder.Journal = new List<string>();
        PointerRecorder.Snapshots = new List<PointerEventData>();
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        Events = PointerEventSystem.Install(Engine, Pointer);
        Engine.StartScene();
    }

    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = Engine.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An element with a screen rectangle; anchors and pivot default to the centre.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null, float scale = 1f)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        var r = o.AddComponent<ScreenRect>();
        r.Size = size;
        r.AnchorMin = anchorMin ?? new Vector2(0.5f);
        r.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        r.Pivot = pivot ?? new Vector2(0.5f);
        var p = position ?? Vector2.Zero;
        o.Transform.LocalPosition = new Vector3(p, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>An image element that records its pointer events under its own name.</summary>
    public static SceneObject Button(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var o = Element(parent, name, size, position);
        o.AddComponent<Image>();
        o.AddComponent<PointerRecorder>().tag = name;
        return o;
    }

    public void Frames(int count = 1) => Engine.RunFrames(count);

    /// <summary>Runs frames until the queued pointer samples are used up.</summary>
    public void Play()
    {
        while (Pointer.PendingFrames > 0) Engine.Frame(1f / 60f);
    }
}
