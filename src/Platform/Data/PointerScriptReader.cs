/*
 * Turns the JSON array of a solution or failure into a flat list of pointer steps. Read makes a
 * reader for one script, feeds it the steps in order and returns a script only if no error was
 * added to the context meanwhile. ReadStep checks the form of a step and acts on its action, with
 * the pressed flag carrying the pointer's state from one step to the next. A drag is written out
 * as a down, its moves and an up.
 */
using System.Numerics;
using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>Reads a level's solution or failure script. Besides the form of each step it checks that the
/// presses pair up, since a script that releases a pointer it never pressed cannot replay as written.</summary>
internal sealed class PointerScriptReader
{
    /// <summary>
    /// The switch in ReadStep needs a case for each of these names: one without a case would pass
    /// the checks and add no step.
    /// </summary>
    static readonly string[] Actions = { "down", "move", "up", "drag", "wait", "click" };

    readonly DataContext ctx;
    readonly FileScope scope;
    readonly List<PointerStep> steps = new();
    /// <summary>
    /// True from an accepted down to its up. A drag leaves it false, as it adds both ends itself.
    /// </summary>
    bool pressed;

    PointerScriptReader(DataContext ctx, FileScope scope) { this.ctx = ctx; this.scope = scope; }

    public static PointerScript? Read(DataContext ctx, FileScope scope, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            ctx.AddError(scope.File, path, $"expected an array of steps, got {JsonPaths.Describe(json)}");
            return null;
        }
        var reader = new PointerScriptReader(ctx, scope);
        // Comparing counts also catches errors that the shared value readers add to the context,
        // while errors from before this script do not void it.
        int errorsBefore = ctx.Errors.Items.Count;
        int i = 0;
        foreach (var step in json.EnumerateArray()) reader.ReadStep(step, JsonPaths.Index(path, i++));
        if (i == 0) ctx.AddError(scope.File, path, "a script needs at least one step");
        else if (reader.pressed) ctx.AddError(scope.File, path, "the script ends with the pointer still down (add {\"up\": true})");
        return ctx.Errors.Items.Count == errorsBefore ? new PointerScript(reader.steps) : null;
    }

    /// <summary>
    /// A refused step adds nothing to the list, but reading goes on so that later steps are checked
    /// too.
    /// </summary>
    void ReadStep(JsonElement step, string path)
    {
        if (step.ValueKind != JsonValueKind.Object) { Error(path, $"expected a step object, got {JsonPaths.Describe(step)}"); return; }
        string? action = null;
        // An unknown member does not end the step, yet its error still voids the script. The same
        // action written twice counts as two actions.
        foreach (var p in step.EnumerateObject())
        {
            if (Array.IndexOf(Actions, p.Name) >= 0)
            {
                if (action != null) { Error(path, $"a step has one action, this one has '{action}' and '{p.Name}'"); return; }
                action = p.Name;
            }
            else if (p.Name != "seconds") Error(JsonPaths.Member(path, p.Name), $"unknown member '{p.Name}' (expected one of {string.Join(", ", Actions)}, and seconds with move or drag)");
        }
        if (action == null) { Error(path, $"missing the step's action (one of {string.Join(", ", Actions)})"); return; }
        bool hasSeconds = step.TryGetProperty("seconds", out var secondsEl);
        // A wait carries its time as its own value, as in {"wait": 0.5}, so a separate "seconds"
        // is refused there too.
        if (hasSeconds && action is not ("move" or "drag")) { Error(JsonPaths.Member(path, "seconds"), $"'seconds' belongs to move and drag steps, not {action}"); return; }
        float seconds = 0;
        if (hasSeconds && !TrySeconds(secondsEl, JsonPaths.Member(path, "seconds"), out seconds)) return;
        var value = step.GetProperty(action);
        var valuePath = JsonPaths.Member(path, action);
        switch (action)
        {
            case "down":
                if (pressed) { Error(path, "the pointer is already down"); return; }
                if (!TryPoint(value, valuePath, out var d)) return;
                steps.Add(PointerStep.Down(d));
                pressed = true;
                break;
            case "move":
                // Allowed whether the pointer is down or up, so the flag is not checked.
                if (TryPoint(value, valuePath, out var m)) steps.Add(PointerStep.Move(m, seconds));
                break;
            case "up":
                // An up has nothing to say beyond itself, so only a literal true is taken.
                if (value.ValueKind != JsonValueKind.True) { Error(valuePath, $"expected true, got {JsonPaths.Describe(value)}"); return; }
                if (!pressed) { Error(path, "the pointer is not down"); return; }
                steps.Add(PointerStep.Up());
                pressed = false;
                break;
            case "drag":
                if (pressed) { Error(path, "the pointer is already down"); return; }
                ReadDrag(value, valuePath, seconds);
                break;
            case "wait":
                if (TrySeconds(value, valuePath, out var w)) steps.Add(PointerStep.Wait(w));
                break;
            case "click":
                // The kind is tested first because GetString throws on a number or an object.
                // Whether a target of that name exists is not checked here.
                if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString())) { Error(valuePath, $"expected the name of a screen target, got {JsonPaths.Describe(value)}"); return; }
                if (pressed) { Error(path, "cannot click while the pointer is down"); return; }
                steps.Add(PointerStep.Click(value.GetString()!));
                break;
        }
    }

    void ReadDrag(JsonElement value, string path, float seconds)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 2) { Error(path, $"expected an array of at least two points, got {JsonPaths.Describe(value)}"); return; }
        var points = new List<Vector2>();
        int i = 0;
        foreach (var p in value.EnumerateArray())
            if (TryPoint(p, JsonPaths.Index(path, i++), out var v)) points.Add(v);
        // All or nothing: each point has been tried by now, and if one was refused no step of the
        // drag is added.
        if (points.Count != value.GetArrayLength()) return;
        // The drag's time is split over its segments by length, so the pointer moves at a steady speed.
        float total = 0;
        for (int k = 1; k < points.Count; k++) total += Vector2.Distance(points[k - 1], points[k]);
        steps.Add(PointerStep.Down(points[0]));
        for (int k = 1; k < points.Count; k++)
        {
            // Points (0, 0), (300, 0) and (300, 100) over 2 seconds have a total length of 400, so
            // the moves take 1.5 and 0.5 seconds. If all points coincide the total is 0 and
            // dividing by it would give NaN, so the moves share the time equally: three such
            // points give two moves of 1 second.
            float share = total > 0 ? Vector2.Distance(points[k - 1], points[k]) / total : 1f / (points.Count - 1);
            steps.Add(PointerStep.Move(points[k], seconds * share));
        }
        steps.Add(PointerStep.Up());
    }

    /// <summary>
    /// The edges belong to the screen, so [0, 0] and [1080, 1920] both pass. After an out-of-range
    /// error the point still holds the refused value, so callers must go by the result.
    /// </summary>
    bool TryPoint(JsonElement e, string path, out Vector2 point)
    {
        point = default;
        if (!ctx.Values.TryFloats(e, 2, 2, path, scope, out var f, "a point [x, y] in reference pixels")) return false;
        point = new Vector2(f[0], f[1]);
        if (point.X < 0 || point.X > PointerScript.ReferenceWidth || point.Y < 0 || point.Y > PointerScript.ReferenceHeight)
        {
            Error(path, $"the point [{f[0]}, {f[1]}] is outside the {PointerScript.ReferenceWidth} x {PointerScript.ReferenceHeight} reference screen");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Only a JSON number gets as far as TryFloat. Zero is allowed, and a negative time is refused.
    /// </summary>
    bool TrySeconds(JsonElement e, string path, out float seconds)
    {
        seconds = 0;
        if (e.ValueKind != JsonValueKind.Number) { Error(path, $"expected seconds (a number of at least 0), got {JsonPaths.Describe(e)}"); return false; }
        if (!ctx.Values.TryFloat(e, path, scope, out seconds)) return false;
        if (seconds < 0) { Error(path, $"expected seconds (a number of at least 0), got {e.GetRawText()}"); return false; }
        return true;
    }

    void Error(string path, string message) => ctx.AddError(scope.File, path, message);
}
