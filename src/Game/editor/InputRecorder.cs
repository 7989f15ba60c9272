using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>Turns the pointer of a test-play, sampled once a frame, into a pointer script in the shipped
/// levels' format (reference pixels, game seconds): a wait for each pause, a down, moves and an up for each
/// press, and a click on the check icon where the level's end began (a quick click can come and go within
/// one frame, so presses on the icon itself are left out and the level end stands for them). Nothing before
/// the first press is kept, since a replay waits for the level to settle before its script begins.</summary>
public sealed class InputRecorder
{
    /// <summary>A move point this close (reference pixels) to the line between its neighbours adds nothing.</summary>
    const float Tolerance = 1.5f;
    /// <summary>Game seconds the script waits after its last step, for the verdict to come.</summary>
    public const float TailSeconds = 1f;

    readonly List<PointerStep> steps = new();
    readonly List<PointerStep> moves = new();
    bool down, onCheck;
    float idle, moveTime;
    Vector2 last;

    public bool Started => steps.Count > 0 || down;

    /// <param name="seconds">Game seconds since the last sample.</param>
    /// <param name="onCheckIcon">Whether a press that begins in this sample lands on the check icon.</param>
    public void Sample(float seconds, Vector2 reference, bool isDown, bool onCheckIcon)
    {
        if (onCheck)
        {
            // A press on the check icon: the level end records it.
            idle += seconds;
            if (!isDown) onCheck = false;
            return;
        }
        if (isDown && !down)
        {
            if (onCheckIcon)
            {
                onCheck = true;
                return;
            }
            if (steps.Count > 0 && idle > 0) steps.Add(PointerStep.Wait(Round3(idle)));
            idle = 0;
            down = true;
            steps.Add(PointerStep.Down(Round1(reference)));
            last = reference;
            moves.Clear();
            moveTime = 0;
            return;
        }
        if (down && isDown)
        {
            moveTime += seconds;
            if (reference == last) return;
            moves.Add(PointerStep.Move(Round1(reference), Round3(moveTime)));
            moveTime = 0;
            last = reference;
            return;
        }
        if (down && !isDown)
        {
            down = false;
            if (moveTime > 0 && moves.Count > 0) moves[^1] = moves[^1] with { Seconds = Round3(moves[^1].Seconds + moveTime) };
            steps.AddRange(Simplified(StartOfPress(), moves));
            steps.Add(PointerStep.Up());
            idle = 0;
            return;
        }
        if (Started) idle += seconds;
    }

    Vector2 StartOfPress()
    {
        for (int i = steps.Count - 1; i >= 0; i--) if (steps[i].Kind == PointerStepKind.Down) return steps[i].Position;
        return last;
    }

    /// <summary>The level's end began (the check icon was pressed).</summary>
    public void Check()
    {
        if (steps.Count > 0 && idle > 0) steps.Add(PointerStep.Wait(Round3(idle)));
        steps.Add(PointerStep.Click("check"));
        idle = 0;
    }

    /// <summary>The script so far, ending in a wait for the verdict; a press still held is let go first.</summary>
    public PointerScript Finish()
    {
        var result = new List<PointerStep>(steps);
        if (down)
        {
            result.AddRange(Simplified(StartOfPress(), moves));
            result.Add(PointerStep.Up());
        }
        result.Add(PointerStep.Wait(Round3(idle + TailSeconds)));
        return new PointerScript(result);
    }

    /// <summary>A script as a level file writes it.</summary>
    public static JsonArray ToJson(PointerScript script)
    {
        var array = new JsonArray();
        foreach (var s in script.Steps)
            array.Add(s.Kind switch
            {
                PointerStepKind.Down => new JsonObject { ["down"] = Point(s.Position) },
                PointerStepKind.Move => new JsonObject { ["move"] = Point(s.Position), ["seconds"] = s.Seconds },
                PointerStepKind.Up => new JsonObject { ["up"] = true },
                PointerStepKind.Wait => new JsonObject { ["wait"] = s.Seconds },
                _ => new JsonObject { ["click"] = s.Target },
            });
        return array;
    }

    static JsonArray Point(Vector2 p) => new(p.X, p.Y);

    // Drops the points of a straight stretch; their time goes to the point that ends it, so the pointer still
    // takes as long over the stretch.
    static List<PointerStep> Simplified(Vector2 start, List<PointerStep> points)
    {
        var kept = new List<PointerStep>();
        var from = start;
        float carried = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            bool lastPoint = i == points.Count - 1;
            if (!lastPoint && DistanceToLine(p.Position, from, points[i + 1].Position) < Tolerance)
            {
                carried += p.Seconds;
                continue;
            }
            kept.Add(p with { Seconds = Round3(p.Seconds + carried) });
            carried = 0;
            from = p.Position;
        }
        return kept;
    }

    static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static Vector2 Round1(Vector2 p) => new(MathF.Round(p.X, 1), MathF.Round(p.Y, 1));
    static float Round3(float s) => MathF.Round(s, 3);
}
