using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>After two losses on one level, a "Show me" button in play. It plays the level's own solution as a
/// ghost, at a calm pace: a hand shows every press, stroke and swipe, and in a drawing level the strokes are
/// drawn faintly where the solution draws them. The ghost plays nothing for the player: its hand presses no
/// control, its strokes are no shapes and belong to no level, and nothing of the level changes; once it has
/// ended (or the level does) the ghost goes and the button is back.</summary>
public sealed class ShowMeHint : Component
{
    /// <summary>Losses on one level after which the button shows.</summary>
    public const int LossesBeforeHint = 2;
    // Above the in-play canvas, below the level end, the settings and the loading panel.
    const int SortOrder = 15;
    // A stroke or swipe takes at least this long in the ghost, and each of its steps this many times its own.
    const float MinMoveSeconds = 0.8f, Slower = 2.5f;
    const float HandSize = 240f, PressedScale = 0.85f;
    static readonly Color Accent = Hex("#4462DE"), GhostInk = Hex("#2F3F7359"), Label = Hex("#FFFFFF");

    public IReadOnlyDictionary<string, LevelData>? Levels;

    EventSystem? hub;
    int lossLevel, losses;
    bool inPlay;
    // Made when the hint is created, before its other reactions.
    SceneObject button = null!, hand = null!;
    SceneObject? ghostStrokes; // while a ghost plays
    PolylineRenderer? stroke;
    IReadOnlyList<PointerStep>? steps;
    int stepIndex;
    float stepTime;
    Vector2 at, moveFrom; // the ghost finger, in reference pixels
    bool down;

    /// <summary>Whether a ghost is playing.</summary>
    public bool IsShowing => steps != null;
    /// <summary>Whether the button is up (for the tests and the window check).</summary>
    public bool IsOffered => button != null && button.ActiveSelf;
    /// <summary>The ghost's strokes so far, each a faint polyline in world space.</summary>
    public IReadOnlyList<PolylineRenderer> GhostStrokes => ghostStrokes == null ? Array.Empty<PolylineRenderer>() : ghostStrokes.GetComponentsInChildren<PolylineRenderer>();

    protected internal override void OnCreate()
    {
        var canvas = Engine.CreateObject("ShowMeCanvas", Transform);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;

        // Bottom left, level with the check icon, clear of it and of the drawing panels.
        button = Element(canvas, "ShowMeButton", new Vector2(300, 132), new Vector2(190, 260));
        var image = button.AddComponent<Image>();
        image.Material = new Material { Color = Accent };
        image.CornerRadius = 999;
        var text = button.AddComponent<TextElement>();
        text.Text = "Show me";
        text.FontSize = 56;
        text.Bold = true;
        text.Color = Label;
        var control = button.AddComponent<ScreenControl>();
        control.target = this;
        control.operation = nameof(ShowMe);
        button.SetActive(false);

        hand = Element(canvas, "Hand", new Vector2(HandSize), default);
        var finger = hand.AddComponent<Image>();
        finger.Material = new Material { Color = new Color(1, 1, 1, 0), Transparent = true };
        finger.Icon = ImageIcon.Finger;
        finger.IconColor = Hex("#262B40");
        finger.RaycastTarget = false;
        hand.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) return;
        hub.OnLevelLoaded.Register(OnLevelLoaded);
        hub.OnLevelEndBegin.Register(OnLevelEnds);
        hub.OnLevelUnload.Register(OnLevelEnds);
        hub.OnLoseLevel.Register(OnLoseLevel);
    }

    protected internal override void OnDisable()
    {
        if (hub == null) return;
        hub.OnLevelLoaded.UnRegister(OnLevelLoaded);
        hub.OnLevelEndBegin.UnRegister(OnLevelEnds);
        hub.OnLevelUnload.UnRegister(OnLevelEnds);
        hub.OnLoseLevel.UnRegister(OnLoseLevel);
        hub = null;
    }

    void OnLevelLoaded()
    {
        int level = Tamsor.SystemContainer?.LevelSystem?.CurrentLevel ?? 0;
        if (level != lossLevel) { lossLevel = level; losses = 0; }
        inPlay = true;
    }

    void OnLoseLevel() => losses++;

    void OnLevelEnds()
    {
        inPlay = false;
        EndGhost();
    }

    /// <summary>The button's operation: the ghost plays the level's solution from the start.</summary>
    public void ShowMe()
    {
        var script = CurrentSolution();
        if (script == null || script.Steps.Count == 0) return;
        EndGhost();
        steps = script.Steps;
        stepIndex = 0;
        stepTime = 0;
        down = false;
        at = FirstPoint(script.Steps);
        ghostStrokes = Engine.CreateObject("ShowMeGhost"); // beside the level, never in it
    }

    protected internal override void Update()
    {
        bool offer = inPlay && !IsShowing && losses >= LossesBeforeHint && CurrentSolution() != null;
        if (button.ActiveSelf != offer) button.SetActive(offer);
        if (!IsShowing) return;
        Step(Engine.Time.RealDeltaTime);
        if (!IsShowing) return;
        float canvasScale = Canvas.ScaleFor(Engine);
        if (!(canvasScale > 0)) return;
        if (!hand.ActiveSelf) hand.SetActive(true);
        // The fingertip (the icon's top middle) on the point; the canvas counts from the screen's corner.
        var onCanvas = Canvas.ReferenceToScreen(Engine, at) / canvasScale;
        hand.Transform.LocalPosition = new Vector3(onCanvas + new Vector2(0, -HandSize * 0.3f), 0f);
        float scale = down ? PressedScale : 1f;
        hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    void Step(float dt)
    {
        var steps = this.steps;
        if (steps == null || stepIndex >= steps.Count) { EndGhost(); return; }
        var step = steps[stepIndex];
        stepTime += dt;
        switch (step.Kind)
        {
            case PointerStepKind.Down:
                down = true;
                at = step.Position;
                if (Engine.FindFirst<DrawingManager>() != null) BeginStroke();
                Next();
                break;
            case PointerStepKind.Up:
                down = false;
                stroke = null;
                Next();
                break;
            case PointerStepKind.Move:
                if (stepTime == dt) moveFrom = at;
                float seconds = Math.Max(step.Seconds * Slower, MinMoveSeconds);
                float t = Math.Clamp(stepTime / seconds, 0f, 1f);
                at = Vector2.Lerp(moveFrom, step.Position, t);
                AddStrokePoint();
                if (t >= 1) Next();
                break;
            case PointerStepKind.Wait:
                if (stepTime >= Math.Max(step.Seconds, 0.4f)) Next();
                break;
            case PointerStepKind.Click:
                // The hand goes to the control and taps it without pressing it; the rest of the script is
                // what that control would start, which the ghost does not show.
                if (TargetCentre(step.Target ?? "") is { } target) at = target;
                down = stepTime < 0.4f;
                if (stepTime >= 1.2f) stepIndex = steps.Count;
                break;
        }
    }

    void Next()
    {
        stepIndex++;
        stepTime = 0;
    }

    void BeginStroke()
    {
        if (ghostStrokes == null) return; // no ghost is playing
        var o = Engine.CreateObject("GhostStroke", ghostStrokes.Transform);
        stroke = o.AddComponent<PolylineRenderer>();
        stroke.Width = 0.24f;
        stroke.Color = GhostInk;
        stroke.PointCount = 0;
        AddStrokePoint();
    }

    void AddStrokePoint()
    {
        if (stroke == null) return;
        var camera = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (camera == null) return;
        var screen = Canvas.ReferenceToScreen(Engine, at);
        var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        // In front of the drawn shapes, so the ghost shows over the player's own strokes.
        stroke.PointCount++;
        stroke.SetPoint(stroke.PointCount - 1, new Vector3(world.X, world.Y, -0.3f));
    }

    void EndGhost()
    {
        steps = null;
        stroke = null;
        down = false;
        if (hand != null && hand.ActiveSelf) hand.SetActive(false);
        if (ghostStrokes != null && ghostStrokes.IsAlive) Engine.Destroy(ghostStrokes);
        ghostStrokes = null;
    }

    PointerScript? CurrentSolution() => LevelScripts.InPlay(Levels)?.Solution;

    static Vector2 FirstPoint(IReadOnlyList<PointerStep> steps)
    {
        foreach (var s in steps)
            if (s.Kind is PointerStepKind.Down or PointerStepKind.Move) return s.Position;
        return new Vector2(PointerScript.ReferenceWidth / 2, PointerScript.ReferenceHeight / 2);
    }

    // The centre of the control a script names, in reference pixels.
    Vector2? TargetCentre(string target)
    {
        string operation = LevelScripts.OperationOf(target);
        float scale = Canvas.ScaleFor(Engine);
        if (!(scale > 0)) return null;
        var origin = Canvas.ReferenceToScreen(Engine, Vector2.Zero);
        foreach (var control in Engine.FindAll<ScreenControl>())
        {
            if (control.operation != operation) continue;
            var rect = control.SceneObject.GetComponent<ScreenRect>()?.GetScreenRect();
            if (rect is not { } r) continue;
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            return (centre - origin) / scale;
        }
        return null;
    }

    static SceneObject Element(SceneObject parent, string name, Vector2 size, Vector2 position) =>
        ScreenParts.Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), position, size);

    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
