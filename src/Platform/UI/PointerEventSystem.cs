using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>Step 5 of the frame: reads the pointer device once and turns what changed into pointer
/// events for the canvases' elements. The presses and releases the device recorded since the last frame
/// come first, in order and each at its own position, so a press and release within one frame is a whole
/// tap; a release with no press before it counts as a press and a release there. Then the sampled state
/// carries on: a held pointer moves, and a device that records nothing is pressed or released when its
/// state differs from the last frame.
///
/// The pointer behaves like a finger: it is over an element only while pressed. Per frame:
/// - press: down to the element under the pointer;
/// - while pressed: exit when the pointer leaves the element it was over; begin drag once it has moved
///   more than <see cref="DragThreshold"/> from the press (only if the pressed element takes drags), then
///   a drag for every later frame in which it moved;
/// - release: up, then click (released over the pressed element and no drag began), then end drag (if
///   a drag began), then exit from the element it was over.
/// Each event goes to the nearest active component implementing that event's interface, walking up from
/// the element hit; up, click's candidate and the three drag events are fixed at the press. Movement in
/// the release frame is carried by the release events, not by a last drag.
///
/// Odd input never throws: NaN or infinite positions keep the last good position, positions outside the
/// window hit nothing, a press and release inside one frame is invisible to a device that only samples, and a
/// listener's exception is logged and does not stop the other events.</summary>
public sealed class PointerEventSystem : IInputStage
{
    enum EventKind { Down, Up, Exit, Click, BeginDrag, Drag, EndDrag }

    readonly Engine engine;
    readonly PointerEventData data = new();
    readonly List<PointerEdge> edges = new();
    bool pressed, dragging, hasPosition, sentThisFrame;
    Vector2 lastPosition, lastEventPosition;
    Component? upReceiver, clickReceiver, beginDragReceiver, dragReceiver, endDragReceiver, overReceiver;

    public PointerEventSystem(Engine engine, IPointerDevice device)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Device = device;
    }

    /// <summary>Creates the event system and makes it the engine's input stage.</summary>
    public static PointerEventSystem Install(Engine engine, IPointerDevice device)
    {
        var system = new PointerEventSystem(engine, device);
        engine.Input = system;
        return system;
    }

    /// <summary>The pointer read every frame; null reads as released.</summary>
    public IPointerDevice Device { get; set; }

    /// <summary>Distance in reference pixels that a press must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsPressed => pressed;

    /// <summary>The topmost active graphic that receives hits at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var hit = new TopmostHit(screenPoint);
        CanvasLayout.Walk(engine, ref hit, withPressFeedback: false);
        return hit.Result;
    }

    public void Run()
    {
        var device = Device;
        (device as IPointerReplay)?.NextFrame();
        edges.Clear();
        device?.TakeEdges(edges);
        bool down = device?.IsDown ?? false;
        var position = device?.Position ?? lastPosition;
        var previous = lastPosition;
        if (IsUsable(position)) { lastPosition = position; hasPosition = true; }
        else if (hasPosition) position = lastPosition;
        else if (edges.Count == 0) return; // no usable position yet: nothing can be pressed

        foreach (var edge in edges)
        {
            var at = IsUsable(edge.Position) ? edge.Position : position;
            if (!IsUsable(at)) continue;
            if (!pressed) Apply(Change.Press, at);
            if (!edge.Pressed) Apply(Change.Release, at);
        }
        if (!IsUsable(position)) return;
        if (down && !pressed) Apply(Change.Press, position);
        else if (down) Apply(Change.Hold, position, moved: position != previous);
        else if (pressed) Apply(Change.Release, position);
    }

    static bool IsUsable(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    enum Change { Press, Hold, Release }

    void Apply(Change change, Vector2 position, bool moved = false)
    {
        sentThisFrame = false;
        data.Delta = position - lastEventPosition;
        data.Position = position;
        switch (change)
        {
            case Change.Press: Press(position); break;
            case Change.Hold: Hold(position, moved); break;
            case Change.Release: Release(position); break;
        }
        if (sentThisFrame) lastEventPosition = position;
    }

    void Press(Vector2 position)
    {
        pressed = true;
        dragging = false;
        var hit = Raycast(position)?.SceneObject;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressedObject = hit;
        lastEventPosition = position;
        upReceiver = Nearest<IPointerUpHandler>(hit);
        clickReceiver = Nearest<IPointerClickHandler>(hit);
        beginDragReceiver = Nearest<IBeginDragHandler>(hit);
        dragReceiver = Nearest<IDragHandler>(hit);
        endDragReceiver = Nearest<IEndDragHandler>(hit);
        overReceiver = Nearest<IPointerExitHandler>(hit);
        Send(Nearest<IPointerDownHandler>(hit), EventKind.Down);
    }

    void Hold(Vector2 position, bool moved)
    {
        UpdateOver(Raycast(position)?.SceneObject);
        if (!dragging)
        {
            bool takesDrags = beginDragReceiver != null || dragReceiver != null || endDragReceiver != null;
            float threshold = DragThreshold * Canvas.ScaleFor(engine);
            if (takesDrags && Vector2.DistanceSquared(position, data.PressPosition) > threshold * threshold)
            {
                dragging = true;
                data.Dragging = true;
                Send(beginDragReceiver, EventKind.BeginDrag);
            }
        }
        else if (moved)
        {
            Send(dragReceiver, EventKind.Drag);
        }
    }

    void Release(Vector2 position)
    {
        var hit = Raycast(position)?.SceneObject;
        bool wasDragging = dragging;
        pressed = false;
        dragging = false;
        Send(upReceiver, EventKind.Up);
        if (!wasDragging && clickReceiver != null && Nearest<IPointerClickHandler>(hit) == clickReceiver)
            Send(clickReceiver, EventKind.Click);
        if (wasDragging)
        {
            Send(endDragReceiver, EventKind.EndDrag);
            data.Dragging = false;
        }
        Send(overReceiver, EventKind.Exit);
        upReceiver = clickReceiver = beginDragReceiver = dragReceiver = endDragReceiver = overReceiver = null;
    }

    /// <summary>Sends exit when the pointer is no longer over the element that takes its exits.</summary>
    void UpdateOver(SceneObject? hit)
    {
        var now = Nearest<IPointerExitHandler>(hit);
        if (now == overReceiver) return;
        var left = overReceiver;
        overReceiver = now;
        Send(left, EventKind.Exit);
    }

    /// <summary>The nearest active component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    static Component? Nearest<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    void Send(Component? receiver, EventKind kind)
    {
        // A receiver found earlier may have been switched off or destroyed by another listener since.
        if (receiver == null || !receiver.IsActiveAndEnabled) return;
        sentThisFrame = true;
        try
        {
            switch (kind)
            {
                case EventKind.Down: ((IPointerDownHandler)receiver).OnPointerDown(data); break;
                case EventKind.Up: ((IPointerUpHandler)receiver).OnPointerUp(data); break;
                case EventKind.Exit: ((IPointerExitHandler)receiver).OnPointerExit(data); break;
                case EventKind.Click: ((IPointerClickHandler)receiver).OnPointerClick(data); break;
                case EventKind.BeginDrag: ((IBeginDragHandler)receiver).OnBeginDrag(data); break;
                case EventKind.Drag: ((IDragHandler)receiver).OnDrag(data); break;
                case EventKind.EndDrag: ((IEndDragHandler)receiver).OnEndDrag(data); break;
            }
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Keeps the last hit of the drawing-order walk: the last drawn is the topmost.</summary>
    struct TopmostHit : IGraphicVisitor
    {
        readonly Vector2 point;
        public Graphic? Result;

        public TopmostHit(Vector2 point) { this.point = point; Result = null; }

        public void Visit(Graphic graphic, in PixelRect rect, Vector2 unit)
        {
            if (graphic.RaycastTarget && rect.Contains(point)) Result = graphic;
        }
    }
}
