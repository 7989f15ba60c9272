using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>A pointer driven by code, for tests and the autoplay bot. Either set <see cref="Position"/> and
/// <see cref="IsDown"/> between frames, or queue samples with the helpers: the event system takes one
/// queued sample per frame, and the pointer keeps the last one when the queue runs dry. The helpers chain
/// and each continues from where the previous one left the pointer.</summary>
public sealed class ScriptedPointer : IPointerReplay
{
    readonly Queue<(Vector2 Position, bool Down)> samples = new();
    Vector2 endPosition;
    bool endDown;

    public Vector2 Position { get; set; }
    public bool IsDown { get; set; }

    /// <summary>Queued samples not yet taken, one per frame.</summary>
    public int PendingFrames => samples.Count;

    /// <summary>Presses at a point (one frame).</summary>
    public ScriptedPointer Press(Vector2 at) => Queue(at, true);

    /// <summary>Moves in a straight line to a point over <paramref name="frames"/> frames, keeping the button
    /// state. From a position that is not a number it jumps.</summary>
    public ScriptedPointer MoveTo(Vector2 to, int frames = 1)
    {
        if (frames < 1) frames = 1;
        var (from, down) = End();
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Y)) from = to;
        for (int i = 1; i <= frames; i++) Queue(Vector2.Lerp(from, to, i / (float)frames), down);
        return this;
    }

    /// <summary>Keeps the current state for a number of frames.</summary>
    public ScriptedPointer Hold(int frames)
    {
        var (at, down) = End();
        for (int i = 0; i < frames; i++) Queue(at, down);
        return this;
    }

    /// <summary>Releases where the pointer is (one frame).</summary>
    public ScriptedPointer Release() => Queue(End().Position, false);

    /// <summary>Press, straight move in <paramref name="frames"/> frames, release at the end point.</summary>
    public ScriptedPointer Drag(Vector2 from, Vector2 to, int frames = 4) => Press(from).MoveTo(to, frames).Release();

    /// <summary>Press and release at one point, one frame each.</summary>
    public ScriptedPointer Tap(Vector2 at) => Press(at).Release();

    // Each queued sample lasts a whole frame, so the sampled state carries every change.
    void IPointerDevice.TakeEdges(List<PointerEdge> edges) { }

    void IPointerReplay.NextFrame()
    {
        if (samples.TryDequeue(out var s)) { Position = s.Position; IsDown = s.Down; }
    }

    ScriptedPointer Queue(Vector2 at, bool down)
    {
        samples.Enqueue((at, down));
        endPosition = at;
        endDown = down;
        return this;
    }

    (Vector2 Position, bool Down) End() => samples.Count > 0 ? (endPosition, endDown) : (Position, IsDown);
}
