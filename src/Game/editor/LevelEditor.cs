using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>Where a piece stands: local position, Euler angles in degrees, scale.</summary>
public readonly record struct PiecePose(Vector3 Position, Vector3 Rotation, Vector3 Scale)
{
    public static readonly PiecePose Identity = new(Vector3.Zero, Vector3.Zero, Vector3.One);
}

/// <summary>The editor's model: the level's data tree and every change made to it. Each change is a command
/// on the tree; a change that would give a level the game refuses (or one outside the design area, or with a
/// value that is not a number) is undone at once and <see cref="Refusal"/> says why. After every change the
/// level is built again from the tree (<see cref="Built"/>), which is what the window shows and plays.</summary>
public sealed class LevelEditor
{
    /// <summary>The drawing levels' design area: the 1080 x 1920 reference screen, in world units about the centre.</summary>
    public const float DrawingHalfWidth = 5.4f, DrawingHalfHeight = 9.6f;
    /// <summary>The rope levels' play area, and how high above its floor a piece may hang.</summary>
    public const float RopeHalfWidth = 4.5f, RopeTop = 15f;

    static readonly HashSet<string> BoxTemplates = new(StringComparer.Ordinal) { "Ground", "Ledge", "Wall", "Ramp", "Pillar", "DrawingPanel" };
    /// <summary>The drawing level's blocks a figure stands on and a new block rests on.</summary>
    static readonly HashSet<string> SolidTemplates = new(StringComparer.Ordinal) { "Ground", "Ledge", "Wall", "Ramp" };
    /// <summary>How far above a surface a figure dragged there is still taken to stand on it.</summary>
    public const float SeatReach = 0.5f;

    readonly Func<string?, PiecePose> templatePose;
    readonly Func<string, LevelLoad> build;

    /// <param name="templatePose">The pose a template's copy has when the entry sets none.</param>
    /// <param name="build">Builds a level from a level file's text, with the loader's checks.</param>
    public LevelEditor(LevelDocument document, Func<string?, PiecePose> templatePose, Func<string, LevelLoad> build)
    {
        Document = document;
        Kind = KindOf(document.Tree);
        this.templatePose = templatePose;
        this.build = build;
    }

    public LevelDocument Document { get; }
    public LevelKind Kind { get; }
    public EditHistory History { get; } = new();
    /// <summary>The level as last built from the tree.</summary>
    public LevelData? Built { get; private set; }
    /// <summary>The level as last built, once <see cref="Open"/> has built it.</summary>
    public LevelData Shown => Built ?? throw new InvalidOperationException("The level has not been built yet.");
    /// <summary>Why the last change was refused; null after one that was made.</summary>
    public string? Refusal { get; private set; }
    /// <summary>Counts the tree's changes (made, undone, redone), so a view knows when to show it again.</summary>
    public int Version { get; private set; }
    public bool GridSnap { get; set; } = true;
    public float GridStep => Kind == LevelKind.Drawing ? 0.2f : 0.25f;

    JsonObject Tree => Document.Tree;
    JsonArray? Children => Document.Children;

    public static LevelKind KindOf(JsonObject tree) =>
        (tree["children"] as JsonArray)?.OfType<JsonObject>().Any(c => (string?)c["copy"] is "HangingRope" or "PlayArea") == true
            ? LevelKind.Rope : LevelKind.Drawing;

    /// <summary>Builds the level as it stands; false (and <see cref="Refusal"/>) when the game would refuse it.</summary>
    public bool Open()
    {
        Refusal = BuildProblem();
        return Refusal == null;
    }

    public int Count => Children?.Count ?? 0;

    // The loader refuses a level whose children are not objects.
    public JsonObject Entry(int i) => Children?[i] as JsonObject ?? throw new InvalidOperationException($"Child {i} of the level is not an object.");

    public string? TemplateOf(int i) => (string?)Entry(i)["copy"];

    public bool IsPiece(int i) => i >= 0 && i < Count && (TemplateOf(i) is { } t ? PieceKind.IsPiece(t) : IsStep(i));

    /// <summary>A step of the rope level's guided tutorial (selected, moved and deleted like a piece).</summary>
    public bool IsStep(int i) => i >= 0 && i < Count && TutorialSteps.IsStep(Entry(i));

    public IEnumerable<int> Pieces => Enumerable.Range(0, Count).Where(IsPiece);

    public string NameOf(int i) => (string?)Entry(i)["name"] ?? TemplateOf(i) ?? "";

    public PiecePose PoseOf(int i) => PoseIn(Entry(i), templatePose(TemplateOf(i)));

    /// <summary>The pose a copy of the template has when its entry sets none.</summary>
    public PiecePose TemplatePose(string template) => templatePose(template);

    /// <summary>The pose an object entry (or a template file's root) sets, the rest taken from <paramref name="d"/>.</summary>
    public static PiecePose PoseIn(JsonObject entry, PiecePose d) =>
        new PiecePose(
            ReadVector(entry["position"], d.Position, 0),
            ReadVector(entry["rotation"], d.Rotation, 0),
            entry["scale"] is JsonValue s ? new Vector3(Number(s)) : ReadVector(entry["scale"], d.Scale, 1));

    /// <summary>Does a change; refused changes are undone and leave the tree as it was.</summary>
    public bool Apply(IEditCommand command)
    {
        command.Do(Tree);
        var problem = AreaProblem() ?? BuildProblem();
        if (problem != null)
        {
            command.Undo(Tree);
            Refusal = problem;
            BuildProblem(); // the shown level goes back to the tree as it was
            return false;
        }
        Refusal = null;
        History.Record(command);
        Version++;
        return true;
    }

    public bool Undo() => Step(History.Undo(Tree));
    public bool Redo() => Step(History.Redo(Tree));

    bool Step(bool changed)
    {
        if (!changed) return false;
        Refusal = null;
        BuildProblem();
        Version++;
        return true;
    }

    /// <summary>Places a new piece at <paramref name="at"/>; its index among the children, or null when refused.
    /// A rope level has one object, so an object kind replaces it where it hangs.</summary>
    public int? Place(PieceKind kind, Vector3 at)
    {
        if (kind.Level != Kind) { Refusal = $"a {kind.Label.ToLowerInvariant()} belongs in a {kind.Level.ToString().ToLowerInvariant()} level"; return null; }
        if (PieceKind.IsLevelObject(kind.Template))
        {
            int current = Enumerable.Range(0, Count).FirstOrDefault(i => PieceKind.IsLevelObject(TemplateOf(i) ?? ""), -1);
            // The object keeps its name, so what the level names it by (the drop guide's target) still finds it.
            if (current >= 0)
                return Apply(new CommandBatch(new IEditCommand[] { new SetMember(current, "name", NameOf(current)), new SetMember(current, "copy", kind.Template) }))
                    ? current : null;
        }
        var entry = kind.NewEntry(UniqueName(kind.Label));
        var pose = templatePose(kind.Template) with { Position = Resting(kind.Template, Snap(at)) };
        WritePose(entry, pose, templatePose(kind.Template));
        int index = InsertionIndex();
        return Apply(new InsertChild(index, entry)) ? index : null;
    }

    public bool SetPose(int i, PiecePose pose)
    {
        var now = PoseOf(i);
        if (TemplateOf(i) == PieceKind.Rope && (pose.Rotation != now.Rotation || pose.Scale != now.Scale))
        {
            Refusal = "the rope keeps its length and its turn: move its knot along the wall, or up and down";
            return false;
        }
        var entry = (JsonObject)Entry(i).DeepClone();
        WritePose(entry, pose, templatePose(TemplateOf(i)));
        var commands = new List<IEditCommand>();
        foreach (var key in new[] { "position", "rotation", "scale" })
            if (!JsonNode.DeepEquals(entry[key], Entry(i)[key])) commands.Add(new SetMember(i, key, entry[key]));
        return commands.Count == 0 || Apply(new CommandBatch(commands));
    }

    /// <summary>Moves a piece to a point (on the grid when snapping is on). The rope is tied to the left wall:
    /// its knot moves along it and up and down, never off it.</summary>
    public bool Move(int i, Vector3 to)
    {
        var pose = PoseOf(i);
        to = Snap(to);
        if (TemplateOf(i) == PieceKind.Rope) to.X = pose.Position.X;
        if (Kind == LevelKind.Drawing) to.Z = pose.Position.Z;
        // Figures are kinematic: one let go a little above or into a block would stay there in play.
        if (Kind == LevelKind.Drawing && TemplateOf(i) == PieceKind.Stickman && SurfaceUnder(to.X, to.Y, SeatReach) is float top) to.Y = top;
        return SetPose(i, pose with { Position = to });
    }

    public bool Nudge(int i, Vector3 delta) => SetPose(i, PoseOf(i) with { Position = PoseOf(i).Position + delta });

    /// <summary>Turns a piece about the axis the view looks along (drawing levels) or the vertical (rope levels).</summary>
    public bool Rotate(int i, float degrees)
    {
        var pose = PoseOf(i);
        var r = pose.Rotation;
        r = Kind == LevelKind.Drawing ? r with { Z = Round(Wrap(r.Z + degrees)) } : r with { Y = Round(Wrap(r.Y + degrees)) };
        return SetPose(i, pose with { Rotation = r });
    }

    public bool SetRotation(int i, float degrees)
    {
        var pose = PoseOf(i);
        var r = Kind == LevelKind.Drawing ? pose.Rotation with { Z = Round(Wrap(degrees)) } : pose.Rotation with { Y = Round(Wrap(degrees)) };
        return SetPose(i, pose with { Rotation = r });
    }

    public bool Scale(int i, Vector3 factor)
    {
        var pose = PoseOf(i);
        return SetPose(i, pose with { Scale = pose.Scale * factor });
    }

    public bool Delete(int i)
    {
        var problem = DeleteProblem(i);
        if (problem != null) { Refusal = problem; return false; }
        return Apply(new RemoveChild(i));
    }

    /// <summary>A copy of the piece beside it, one grid step or more to the right; its index, or null when refused.</summary>
    public int? Duplicate(int i)
    {
        if (IsStep(i)) { Refusal = "a tutorial step is placed from the palette: each one follows the last"; return null; }
        if (TemplateOf(i) == PieceKind.Rope || PieceKind.IsLevelObject(TemplateOf(i))) { Refusal = $"a rope level has one {(TemplateOf(i) == PieceKind.Rope ? "rope" : "object")}"; return null; }
        var copy = (JsonObject)Entry(i).DeepClone();
        copy["name"] = UniqueName(PieceKind.Of(copy)?.Label ?? TemplateOf(i));
        var pose = PoseOf(i);
        WritePose(copy, pose with { Position = pose.Position + new Vector3(Math.Max(GridStep, 0.6f), 0, 0) }, templatePose(TemplateOf(i)));
        return Apply(new InsertChild(i + 1, copy)) ? i + 1 : null;
    }

    /// <summary>Places a step of the guided tutorial at <paramref name="at"/>, after the level's last step: a
    /// swipe <paramref name="direction"/> shown by a hand, or (null) the finishing step that shows the check
    /// icon. The step's hand goes on the level's hand plane, which is made when there is none. Its index, or null when refused.</summary>
    public int? PlaceStep(Vector3 at, string? direction)
    {
        if (Kind != LevelKind.Rope) { Refusal = "tutorial steps belong in a rope level"; return null; }
        if (InputMode != 1) { Refusal = "the guided tutorial steers in input mode 1"; return null; }
        var steps = Enumerable.Range(0, Count).Where(IsStep).ToList();
        if (steps.Any(j => (bool?)TutorialSteps.TriggerOf(Entry(j))?["isTutorialFinisherTrigger"] == true)) { Refusal = "the tutorial is finished already: its last step shows the check icon"; return null; }
        var name = UniqueName(direction == null ? "Finish" : "Step");
        var level = (string?)Tree["name"] ?? "";
        var commands = new List<IEditCommand>();
        if (direction != null)
        {
            int plane = Enumerable.Range(0, Count).FirstOrDefault(j => (string?)Entry(j)["name"] == TutorialSteps.HandPlane && TemplateOf(j) == null, -1);
            var hand = TutorialSteps.NewHand(name, direction);
            if (plane < 0)
            {
                var newPlane = TutorialSteps.NewHandPlane();
                foreach (var h in hand) newPlane["children"]!.AsArray().Add(h); // made with its children
                commands.Add(new InsertChild(Count, newPlane));
            }
            else
            {
                var children = (Entry(plane)["children"] as JsonArray)?.DeepClone() as JsonArray ?? new JsonArray();
                foreach (var h in hand) children.Add(h);
                commands.Add(new SetMember(plane, "children", children));
            }
        }
        int index = Count + (commands.FirstOrDefault() is InsertChild ? 1 : 0);
        var p = Snap(at);
        commands.Add(new InsertChild(index, TutorialSteps.NewStep(level, name, p, steps.Count > 0 ? NameOf(steps[^1]) : null, direction)));
        return Apply(new CommandBatch(commands)) ? index : null;
    }

    /// <summary>Turns a step's swipe to the next direction, its hand with it.</summary>
    public bool TurnStepSwipe(int i)
    {
        if (!IsStep(i)) { Refusal = "select a tutorial step first"; return false; }
        var trigger = (JsonObject)TutorialSteps.TriggerOf(Entry(i))!.DeepClone(); // a step has its trigger
        if ((bool?)trigger["isTutorialFinisherTrigger"] == true) { Refusal = "the finishing step shows no swipe"; return false; }
        var next = TutorialSteps.Next((string?)trigger["dir"] ?? "forward");
        trigger["dir"] = next;
        var components = (JsonArray)Entry(i)["components"]!.DeepClone(); // where its trigger is
        for (int c = 0; c < components.Count; c++)
            if ((string?)components[c]?["type"] == TutorialSteps.Component) components[c] = trigger;
        var commands = new List<IEditCommand> { new SetMember(i, "components", components) };
        int plane = Enumerable.Range(0, Count).FirstOrDefault(j => (string?)Entry(j)["name"] == TutorialSteps.HandPlane && TemplateOf(j) == null, -1);
        if (plane >= 0 && Entry(plane)["children"] is JsonArray handChildren)
            commands.Add(new SetMember(plane, "children", TutorialSteps.WithHandFor(handChildren, trigger, next)));
        return Apply(new CommandBatch(commands));
    }

    /// <summary>A step's swipe ("forward", ...), "finish" for the finishing step, null for any other entry.</summary>
    public string? StepSwipe(int i) =>
        !IsStep(i) ? null : (bool?)TutorialSteps.TriggerOf(Entry(i))?["isTutorialFinisherTrigger"] == true ? "finish" : (string?)TutorialSteps.TriggerOf(Entry(i))?["dir"] ?? "forward";

    /// <summary>The rope's input mode: 1 pushes the head one swipe at a time, 2 sweeps it while the finger is held.</summary>
    public int InputMode => RopeIndex() is int r && (Entry(r)["overrides"] as JsonObject)?[PieceKind.InputModeKey] is JsonValue v ? (int)Number(v) : 1;

    public bool SetInputMode(int mode)
    {
        if (RopeIndex() is not int r) { Refusal = "only a rope level has an input mode"; return false; }
        var overrides = (Entry(r)["overrides"] as JsonObject)?.DeepClone() as JsonObject ?? new JsonObject();
        if (mode == 1) overrides.Remove(PieceKind.InputModeKey); else overrides[PieceKind.InputModeKey] = mode;
        return Apply(new SetMember(r, "overrides", overrides.Count == 0 ? null : overrides));
    }

    /// <summary>The level file's text with a test-play's recording as its "solution" (it was won) or
    /// "failure" (lost): what a headless replay must play before the recording is kept.</summary>
    public string TextWithRecording(bool won, PointerScript script)
    {
        var tree = (JsonObject)Tree.DeepClone();
        tree[ScriptMember(won)] = InputRecorder.ToJson(script);
        return LevelWriter.Write(tree, Document.Header);
    }

    /// <summary>Keeps the recording, but only when its headless replay (of <see cref="TextWithRecording"/>)
    /// reached the verdict the test-play did; says what was done either way.</summary>
    public (bool Kept, string Message) KeepRecording(bool won, PointerScript script, ReplayResult replayed)
    {
        var member = ScriptMember(won);
        if (replayed.Verdict != (won ? ReplayVerdict.Won : ReplayVerdict.Lost))
            return (false, $"Not kept: replayed headless, the recording {replayed}, not {(won ? "won" : "lost")}.");
        if (!Apply(new SetMember(-1, member, InputRecorder.ToJson(script)))) return (false, $"Not kept: {Refusal}");
        return (true, $"Kept as {member} ({script.Steps.Count} steps; the headless replay {replayed} too). Ctrl+S saves.");
    }

    static string ScriptMember(bool won) => won ? "solution" : "failure";

    public int? RopeIndex()
    {
        for (int i = 0; i < Count; i++) if (TemplateOf(i) == PieceKind.Rope) return i;
        return null;
    }

    string? DeleteProblem(int i)
    {
        if (!IsPiece(i)) return "only the pieces of the palette can be deleted";
        var t = TemplateOf(i);
        if (t == PieceKind.Rope) return "a rope level needs its rope";
        if (PieceKind.IsLevelObject(t)) return "a rope level needs its object (the palette swaps it for another)";
        bool Last(Func<int, bool> same) => Enumerable.Range(0, Count).Count(same) == 1;
        if (t == PieceKind.DrawingPanel && Last(j => TemplateOf(j) == PieceKind.DrawingPanel)) return "a drawing level needs a drawing panel";
        if (PieceKind.Of(Entry(i)) == PieceKind.Enemy && Last(j => TemplateOf(j) == PieceKind.Stickman && PieceKind.Of(Entry(j)) == PieceKind.Enemy))
            return "a drawing level needs an enemy";
        return null;
    }

    string? BuildProblem()
    {
        var load = build(Document.Text);
        if (load.Level == null) return UserLevels.Describe(load.Errors);
        Built = load.Level;
        return null;
    }

    /// <summary>Why a piece stands where the level cannot have it, or null.</summary>
    string? AreaProblem()
    {
        foreach (int i in Pieces)
        {
            var pose = PoseOf(i);
            var name = NameOf(i);
            foreach (var v in new[] { pose.Position, pose.Rotation, pose.Scale })
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return $"{name}: a value is not a finite number";
            var half = TemplateOf(i) is { } t && BoxTemplates.Contains(t) ? Vector3.Abs(pose.Scale) / 2 : Vector3.Zero;
            var (lo, hi) = (pose.Position - half, pose.Position + half);
            bool inside = Kind == LevelKind.Drawing
                ? hi.X >= -DrawingHalfWidth && lo.X <= DrawingHalfWidth && hi.Y >= -DrawingHalfHeight && lo.Y <= DrawingHalfHeight
                : hi.X >= -RopeHalfWidth && lo.X <= RopeHalfWidth && hi.Z >= -RopeHalfWidth && lo.Z <= RopeHalfWidth && hi.Y >= 0 && lo.Y <= RopeTop;
            if (!inside) return $"{name} would be outside the {(Kind == LevelKind.Drawing ? "design" : "play")} area";
        }
        return null;
    }

    /// <summary>Where a new piece of a drawing level goes for a point: a figure stands, and a ledge, wall or ramp
    /// rests, on the highest surface under the point; a ground lies at the floor's height; a panel, or a piece with
    /// nothing under it, goes to the point itself.</summary>
    Vector3 Resting(string template, Vector3 at)
    {
        if (Kind != LevelKind.Drawing) return at;
        var pose = templatePose(template);
        if (template == PieceKind.Ground) return at with { Y = pose.Position.Y };
        if (template != PieceKind.Stickman && !SolidTemplates.Contains(template)) return at;
        if (SurfaceUnder(at.X, at.Y, float.PositiveInfinity) is not float top) return at;
        // A block's lowest corner below its centre, for its turn.
        float turn = pose.Rotation.Z * MathF.PI / 180f;
        float lift = template == PieceKind.Stickman ? 0
            : MathF.Abs(pose.Scale.X) / 2 * MathF.Abs(MathF.Sin(turn)) + MathF.Abs(pose.Scale.Y) / 2 * MathF.Abs(MathF.Cos(turn));
        return at with { Y = Round(top + lift) };
    }

    /// <summary>The highest top, at x, of a block that reaches down to y or below and up to within
    /// <paramref name="reach"/> of y (a point inside a block counts as on it); null when there is none.</summary>
    public float? SurfaceUnder(float x, float y, float reach)
    {
        float? best = null;
        foreach (int i in Pieces)
        {
            if (TemplateOf(i) is not { } t || !SolidTemplates.Contains(t) || SpanAt(PoseOf(i), x) is not var (bottom, top)) continue;
            if (bottom <= y && top >= y - reach && (best == null || top > best)) best = Round(top);
        }
        return best;
    }

    /// <summary>The lowest and highest point of a (turned) block on the vertical line at x, or null when the line misses it.</summary>
    static (float Bottom, float Top)? SpanAt(PiecePose pose, float x)
    {
        float turn = pose.Rotation.Z * MathF.PI / 180f;
        var (cos, sin) = (MathF.Cos(turn), MathF.Sin(turn));
        var half = new Vector2(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y)) / 2;
        Vector2 Corner(int c)
        {
            var local = new Vector2(c is 0 or 3 ? -half.X : half.X, c < 2 ? -half.Y : half.Y);
            return new Vector2(pose.Position.X + local.X * cos - local.Y * sin, pose.Position.Y + local.X * sin + local.Y * cos);
        }
        float lo = float.MaxValue, hi = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            var (a, b) = (Corner(c), Corner((c + 1) % 4));
            if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X) || a.X == b.X) continue;
            float yAt = a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            (lo, hi) = (MathF.Min(lo, yAt), MathF.Max(hi, yAt));
        }
        return lo <= hi ? (lo, hi) : null;
    }

    int InsertionIndex()
    {
        // Before the judge, so the file still reads like a layout: pieces first, the level's machinery last.
        for (int i = 0; i < Count; i++) if ((string?)Entry(i)["name"] == "Judge") return i;
        return Count;
    }

    string UniqueName(string? label)
    {
        label ??= "Piece";
        var taken = Enumerable.Range(0, Count).Select(NameOf).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(label)) return label;
        for (int n = 2; ; n++) if (!taken.Contains(label + n)) return label + n;
    }

    Vector3 Snap(Vector3 p)
    {
        if (!GridSnap) return new Vector3(Round(p.X), Round(p.Y), Round(p.Z));
        float g = GridStep;
        float S(float v) => Round(MathF.Round(v / g) * g);
        return Kind == LevelKind.Drawing ? new Vector3(S(p.X), S(p.Y), p.Z) : new Vector3(S(p.X), Round(p.Y), S(p.Z));
    }

    // Three decimals keep the files readable; nothing in a level needs a finer step.
    static float Round(float v) => MathF.Round(v, 3);

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Writes the pose into an entry, leaving out every part that equals the template's.</summary>
    static void WritePose(JsonObject entry, PiecePose pose, PiecePose template)
    {
        Put(entry, "position", pose.Position == template.Position ? null
            : pose.Position.Z == 0 ? new JsonArray(Round(pose.Position.X), Round(pose.Position.Y))
            : new JsonArray(Round(pose.Position.X), Round(pose.Position.Y), Round(pose.Position.Z)));
        Put(entry, "rotation", pose.Rotation == template.Rotation ? null
            : new JsonArray(Round(pose.Rotation.X), Round(pose.Rotation.Y), Round(pose.Rotation.Z)));
        var s = pose.Scale;
        Put(entry, "scale", s == template.Scale ? null
            : s.X == s.Y && s.Y == s.Z ? JsonValue.Create(Round(s.X))
            : new JsonArray(Round(s.X), Round(s.Y), Round(s.Z)));
    }

    static void Put(JsonObject entry, string key, JsonNode? value)
    {
        if (value == null) entry.Remove(key);
        else entry[key] = value;
    }

    static Vector3 ReadVector(JsonNode? node, Vector3 fallback, float missingZ)
    {
        if (node is not JsonArray a || a.Count < 2) return fallback;
        return new Vector3(Number(a[0]), Number(a[1]), a.Count > 2 ? Number(a[2]) : missingZ);
    }

    /// <summary>A number of the tree, whether the file gave it or the editor made it.</summary>
    static float Number(JsonNode? node)
    {
        var v = node?.AsValue() ?? throw new InvalidOperationException("A number of the level is missing.");
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<int>(out var i)) return i;
        return v.GetValue<long>();
    }
}
