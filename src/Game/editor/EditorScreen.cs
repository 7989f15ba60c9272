using TamsorGames.Platform.Data;
using TamsorGames.Platform.Input;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The level editor in the window: a canvas over the game that shows the palette, the tools, the
/// selected piece's frame and handles and a status line, and turns clicks, drags and keys into the model's
/// changes. The level under it is the game's own live level, pinned to the copy built from the tree and
/// shown again after every change. Test-play hands the pointer back to the game and records it.</summary>
public sealed class EditorScreen : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Above every canvas of the game, the fade included.</summary>
    public const int CanvasSortOrder = 60;
    /// <summary>Real seconds a modifier key still counts after it went up.</summary>
    const float ModifierGrace = 0.1f;
    /// <summary>Reference pixels of the band of buttons at the top.</summary>
    const float BandHeight = 290;
    const float RotateStep = 15f, FineRotateStep = 1f, ScaleStep = 1.1f, HeightStep = 0.25f;

    enum Mode { Edit, Playing, Verdict }

    // Set by Prepare, which makes the screen, before any reaction of it runs.
    LevelEditor editor = null!;
    UserLevels user = null!;
    string assets = "";
    Mode mode;
    int shownVersion = -1;
    SceneObject? shownTemplate;
    int selected = -1;
    EventSystem? hub;

    // What a drag is doing, and the live object it moves until the drag ends.
    enum DragKind { None, Move, Rotate, Scale }
    DragKind drag;
    PiecePose dragStart;
    Vector3 dragWorldStart;
    Transform? dragObject;

    EditorProof proof = null!; // made by Prepare, with the screen
    // The tree's version last written, and whether it was written as proven.
    int savedVersion;
    bool savedProven;

    InputRecorder? recording;
    PointerScript? recorded;
    bool lastWon;
    Task<ReplayResult>? replaying;

    double ctrlSeen = double.NegativeInfinity, shiftSeen = double.NegativeInfinity;
    float wheelTurn;

    // The screen's own controls, built when it is created, before any other reaction of it runs.
    SceneObject catcher = null!, editBar = null!, playBar = null!, verdictBar = null!, frame = null!, rotateHandle = null!, scaleHandle = null!, prompt = null!;
    TextElement status = null!, proofLine = null!, verdictText = null!, gridLabel = null!, modeLabel = null!, promptText = null!;
    EditorButton keepButton = null!, saveAndQuitButton = null!, quitButton = null!;
    readonly Image[] frameSides = new Image[4];

    /// <summary>Opens the level --edit names on the loaded data and puts the editor on the screen; returns the
    /// template the level system must play, or null with <paramref name="error"/>.</summary>
    public static LevelController? Prepare(Engine engine, GameOptions options, LoadResult data, string assetsDir, out string? error)
    {
        if (engine.Storage == null)
        {
            error = "there is no user data folder to keep the level in";
            return null;
        }
        var user = new UserLevels(engine.Storage);
        var document = EditorLaunch.Open(options, data, user, assetsDir, out error);
        if (document == null) return null;
        var label = user.PathOf(document.Name);
        // Whether the level is proven is the editor's own finding, made again for every change, never the file's word.
        document.Tree.Remove(DataLoader.ProvenMember);
        var editor = new LevelEditor(document, EditorLaunch.TemplatePoses(assetsDir), text => data.LoadLevel(text, label));
        if (!editor.Open())
        {
            error = $"the level '{options.Edit}' cannot be built: {editor.Refusal}";
            return null;
        }
        // Edits and test-plays are not the player's levels: they stay out of the analytics log.
        engine.SetService<IAnalyticsSink>(new MemoryAnalyticsSink());
        var screen = engine.CreateObject("LevelEditor").AddComponent<EditorScreen>();
        screen.editor = editor;
        screen.user = user;
        screen.assets = assetsDir;
        screen.proof = new EditorProof(assetsDir);
        return editor.Shown.Root.GetComponent<LevelController>();
    }

    protected internal override void Start()
    {
        BuildCanvas();
        hub = Tamsor.SystemContainer?.EventSystem;
        hub?.OnWinLevel.Register(OnWin);
        hub?.OnLoseLevel.Register(OnLose);
        hub?.OnNextLevel.Register(OnLevelEndButton);
        hub?.OnRestartLevel.Register(OnLevelEndButton);
        hub?.OnLevelEndBegin.Register(OnLevelEndBegin);
        // Escape belongs to the editor here (back from a test-play), not to the settings panel.
        foreach (var key in Engine.FindAll<SettingsPanelKey>()) key.Enabled = false;
        Engine.Application.CloseGuard = AskBeforeClosing;
        playKeys = Engine.FindAll<PlayKeys>();
        shownTemplate = editor.Shown.Root;
        shownVersion = editor.Version;
        savedVersion = editor.Version;
        SetMode(Mode.Edit);
        var doc = editor.Document;
        Say(doc.Note != null ? $"Editing {doc.Name}: {doc.Note}."
            : $"Editing {doc.Name} ({editor.Kind.ToString().ToLowerInvariant()} level): saved to {user.PathOf(doc.Name)}");
    }

    protected internal override void OnDestroy()
    {
        if (Engine.Application.CloseGuard == AskBeforeClosing) Engine.Application.CloseGuard = null;
        hub?.OnWinLevel.UnRegister(OnWin);
        hub?.OnLoseLevel.UnRegister(OnLose);
        hub?.OnNextLevel.UnRegister(OnLevelEndButton);
        hub?.OnRestartLevel.UnRegister(OnLevelEndButton);
        hub?.OnLevelEndBegin.UnRegister(OnLevelEndBegin);
    }

    void OnLevelEndBegin()
    {
        if (mode == Mode.Playing) recording?.Check();
    }

    protected internal override void Update()
    {
        if (editor == null || catcher == null) return;
        if (mode == Mode.Playing) Record();
        if (replaying is { IsCompleted: true }) TakeReplay();
        if (proof.Poll(editor.Version, ProofSubject)) ProofFinished();
        var line = proof.Line(editor.Version);
        if (proofLine.Text != line) proofLine.Text = line;
        HandleKeys();
        if (editor.Version != shownVersion || editor.Built?.Root != shownTemplate) ShowTree();
        if (selected >= editor.Count || (selected >= 0 && !editor.IsPiece(selected))) selected = -1;
        PlaceFrame();
    }

    // ---------- modes ----------

    // The game's keys for its buttons (Space for the check icon, R, N) work in a test-play, as in the game,
    // and not over the edit, where the editor covers those buttons.
    List<PlayKeys> playKeys = new();

    void SetMode(Mode m)
    {
        mode = m;
        foreach (var keys in playKeys) keys.Enabled = m != Mode.Edit;
        catcher.SetActive(m == Mode.Edit);
        editBar.SetActive(m == Mode.Edit);
        playBar.SetActive(m == Mode.Playing);
        verdictBar.SetActive(m == Mode.Verdict);
        status.SceneObject.Transform.Parent?.SceneObject.SetActive(m != Mode.Playing);
        proofLine.SceneObject.Transform.Parent?.SceneObject.SetActive(m != Mode.Playing);
    }

    /// <summary>Test-play: the game plays a fresh copy of the level, exactly as it would in the sequence.</summary>
    public void Play()
    {
        if (mode != Mode.Edit) return;
        EndDrag();
        recording = null;
        SetMode(Mode.Playing);
        Tamsor.SystemContainer?.LevelSystem?.RestartLevel();
        recording = new InputRecorder();
        Say("Test play: your input is recorded. Esc goes back to the edit.");
    }

    /// <summary>Back to the edit with nothing lost: the shown level is a fresh copy of the tree again.</summary>
    public void BackToEdit()
    {
        if (mode == Mode.Edit) return;
        SetMode(Mode.Edit);
        Tamsor.SystemContainer?.LevelSystem?.RestartLevelNow();
        Say("Back to the edit.");
    }

    void OnWin() => Verdict(true);
    void OnLose() => Verdict(false);

    void Verdict(bool won)
    {
        if (mode != Mode.Playing) return;
        lastWon = won;
        recorded = recording is { Started: true } ? recording.Finish() : null;
        recording = null;
        SetMode(Mode.Verdict);
        verdictText.Text = won ? "Won" : "Lost";
        keepButton.Label = won ? "Keep as solution" : "Keep as failure";
        keepButton.SceneObject.SetActive(recorded != null);
        Say(recorded == null ? "Nothing was recorded." : $"Recorded {recorded.Steps.Count} steps.");
    }

    // The verdict card's own Next or Retry starts a fresh copy: that is the edit again.
    void OnLevelEndButton()
    {
        if (mode != Mode.Verdict) return;
        SetMode(Mode.Edit);
        Say("Back to the edit.");
    }

    /// <summary>Replays the recording headless on a worker (its own engine), and keeps it once the replay
    /// agrees; the window goes on meanwhile.</summary>
    public void Keep()
    {
        if (mode != Mode.Verdict || recorded == null || replaying != null) return;
        Say("Replaying the recording headless...");
        var (won, script) = (lastWon, recorded);
        var text = editor.TextWithRecording(won, script);
        replaying = Task.Run(() => LevelReplay.Run(assets, text, script));
    }

    void TakeReplay()
    {
        var task = replaying;
        replaying = null;
        // Gone back to the edit meanwhile: the recording is no longer on offer.
        if (mode != Mode.Verdict || task == null || recorded == null) return;
        if (task.IsFaulted)
        {
            Say($"Not kept: the replay failed: {task.Exception?.GetBaseException().Message}");
            return;
        }
        var (kept, message) = editor.KeepRecording(lastWon, recorded, task.Result);
        if (kept) SetMode(Mode.Edit);
        Say(message);
    }

    void Record()
    {
        if (recording == null || Engine.Input is not PointerEventSystem events || events.Device == null) return;
        var screen = events.Device.Position;
        bool pressed = events.IsPressed;
        bool onCheck = pressed && OnCheckIcon(events, screen);
        recording.Sample(Engine.Time.DeltaTime, ScreenToReference(screen), pressed, onCheck);
    }

    static bool OnCheckIcon(PointerEventSystem events, Vector2 screen)
    {
        var hit = events.Raycast(screen);
        for (var t = hit?.SceneObject.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScreenControl>() is { operation: "OnLevelEndBegin" }) return true;
        return false;
    }

    Vector2 ScreenToReference(Vector2 screen)
    {
        var area = Canvas.ReferenceArea(Engine);
        float s = Canvas.ScaleFor(Engine);
        return s > 0 ? new Vector2((screen.X - area.X) / s, (screen.Y - area.Y) / s) : Vector2.Zero;
    }

    // ---------- the shown level ----------

    void ShowTree()
    {
        var levels = Tamsor.SystemContainer?.LevelSystem;
        var built = editor.Shown.Root;
        if (levels != null)
        {
            levels.PinnedTemplate = built.GetComponent<LevelController>();
            if (mode == Mode.Edit) levels.RestartLevelNow();
        }
        if (shownTemplate != null && shownTemplate != built && shownTemplate.IsAlive) Engine.Destroy(shownTemplate);
        shownTemplate = built;
        shownVersion = editor.Version;
    }

    static SceneObject? LivePiece(int i)
    {
        var live = Tamsor.SystemContainer?.LevelSystem?.LiveLevel;
        if (live == null || i < 0 || i >= live.Transform.Children.Count) return null;
        return live.Transform.Children[i].SceneObject;
    }

    // ---------- keys ----------

    void HandleKeys()
    {
        var k = Engine.Keyboard;
        double now = Engine.Time.RealTime;
        if (k.IsDown(Key.Control)) ctrlSeen = now;
        if (k.IsDown(Key.Shift)) shiftSeen = now;
        // A quick combination (a tap of Ctrl+Shift+Z) can reach the game over two frames: a modifier counts
        // for a moment after it was let go.
        bool ctrl = now - ctrlSeen <= ModifierGrace;
        bool shift = now - shiftSeen <= ModifierGrace;
        if (prompt.ActiveSelf)
        {
            if (k.WasPressed(Key.Escape)) CancelQuit();
            return;
        }
        if (mode != Mode.Edit)
        {
            if (k.WasPressed(Key.Escape)) BackToEdit();
            return;
        }
        if (drag != DragKind.None) return;
        if (k.WasPressed(Key.Tab)) { Play(); return; }
        if (ctrl)
        {
            if (k.WasPressed(Key.S)) Save();
            if (k.WasPressed(Key.Z)) { if (shift) Redo(); else Undo(); }
            if (k.WasPressed(Key.Y)) Redo();
            if (k.WasPressed(Key.D)) Duplicate();
            return;
        }
        if (k.WasPressed(Key.Escape)) { if (selected >= 0) Select(-1); else AskToQuit(); }
        if (k.WasPressed(Key.Delete)) Delete();
        if (k.WasPressed(Key.G)) ToggleGrid();
        if (selected < 0) return;
        float step = editor.GridStep * (shift ? 5 : 1);
        var ahead = editor.Kind == LevelKind.Drawing ? Vector3.UnitY : Vector3.UnitZ;
        if (k.WasPressed(Key.Left)) Report(editor.Nudge(selected, -Vector3.UnitX * step));
        if (k.WasPressed(Key.Right)) Report(editor.Nudge(selected, Vector3.UnitX * step));
        if (k.WasPressed(Key.Up)) Report(editor.Nudge(selected, ahead * step));
        if (k.WasPressed(Key.Down)) Report(editor.Nudge(selected, -ahead * step));
        if (k.WasPressed(Key.PageUp)) Raise(1);
        if (k.WasPressed(Key.PageDown)) Raise(-1);
        if (Engine.Input is PointerEventSystem { Device: IScrollWheel wheel })
        {
            // Whole notches raise or lower; a touchpad's fractions add up to them.
            wheelTurn += wheel.Wheel;
            for (; wheelTurn >= 1; wheelTurn -= 1) Raise(1);
            for (; wheelTurn <= -1; wheelTurn += 1) Raise(-1);
        }
        if (k.WasPressed(Key.Q)) Report(editor.Rotate(selected, shift ? FineRotateStep : RotateStep));
        if (k.WasPressed(Key.E)) Report(editor.Rotate(selected, -(shift ? FineRotateStep : RotateStep)));
        if (k.WasPressed(Key.RightBracket)) Report(editor.Scale(selected, new Vector3(ScaleStep, ScaleStep, 1)));
        if (k.WasPressed(Key.LeftBracket)) Report(editor.Scale(selected, new Vector3(1 / ScaleStep, 1 / ScaleStep, 1)));
    }

    // ---------- actions (keys and buttons) ----------

    void Report(bool done, string? success = null)
    {
        if (!done) Say("Refused: " + editor.Refusal);
        else if (success != null) Say(success);
        else Say(selected >= 0 && selected < editor.Count ? Describe(selected) : "Done.");
    }

    string Describe(int i)
    {
        var p = editor.PoseOf(i);
        var turn = editor.Kind == LevelKind.Drawing ? p.Rotation.Z : p.Rotation.Y;
        var swipe = editor.StepSwipe(i) is { } sw ? (sw == "finish" ? " (shows the check icon)" : $" (swipe {sw})") : "";
        return $"{editor.NameOf(i)}{swipe} at ({p.Position.X:0.##}, {p.Position.Y:0.##}{(editor.Kind == LevelKind.Rope ? $", {p.Position.Z:0.##}" : "")}), " +
               $"turned {turn:0.#}°, scale {p.Scale.X:0.##} x {p.Scale.Y:0.##}";
    }

    void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    void Select(int i)
    {
        selected = i;
        Say(i >= 0 ? Describe(i) : "Nothing selected.");
    }

    public void PlacePiece(PieceKind kind)
    {
        // A post stands on the floor; an object hangs where the shipped levels hang theirs.
        var at = ScreenCentreOnPlane(kind.Template == PieceKind.Pillar ? editor.TemplatePose(kind.Template).Scale.Y / 2 : 5);
        var index = editor.Place(kind, at);
        if (index is int i) { selected = i; Report(true); }
        else Report(false);
    }

    /// <summary>A step of the guided tutorial, on the floor's first layer where the head goes by.</summary>
    public void PlaceStep(string? direction)
    {
        var index = editor.PlaceStep(ScreenCentreOnPlane(0.5f), direction);
        if (index is int i) { selected = i; Report(true); }
        else Report(false);
    }

    public void Undo() => Say(editor.Undo() ? "Undone." : "Nothing to undo.");
    public void Redo() => Say(editor.Redo() ? "Redone." : "Nothing to redo.");

    public void Delete()
    {
        if (selected < 0) { Say("Select a piece first."); return; }
        var name = editor.NameOf(selected);
        if (editor.Delete(selected)) { selected = -1; Say($"{name} deleted."); }
        else Report(false);
    }

    public void Duplicate()
    {
        if (selected < 0) { Say("Select a piece first."); return; }
        if (editor.Duplicate(selected) is int i) { selected = i; Report(true); }
        else Report(false);
    }

    public void ToggleGrid()
    {
        editor.GridSnap = !editor.GridSnap;
        gridLabel.Text = editor.GridSnap ? "Grid on" : "Grid off";
        Say(editor.GridSnap ? $"Snapping to a {editor.GridStep:0.##}-unit grid." : "Grid snapping off.");
    }

    void Raise(int direction)
    {
        if (editor.Kind != LevelKind.Rope) return;
        Report(editor.Nudge(selected, Vector3.UnitY * HeightStep * direction));
    }

    public void ToggleInputMode()
    {
        int next = editor.InputMode == 1 ? 2 : 1;
        Report(editor.SetInputMode(next), $"Input mode {next}.");
        modeLabel.Text = $"Mode {editor.InputMode}";
    }

    (string, ProofSubject) ProofSubject() => (editor.Document.Text, LevelProof.Subject(editor.Shown));

    void ProofFinished()
    {
        var line = proof.Line(proof.ResultVersion);
        PlatformLog.Info("Level editor: " + line);
        // Saved as a draft while this very tree was being proved: it is written again, now as proven.
        if (proof.ResultVersion == savedVersion && savedVersion == editor.Version && !savedProven && proof.IsProven(savedVersion)) Save();
    }

    // ---------- leaving ----------

    bool Unsaved => editor.Version != savedVersion;

    // The window's close button: with changes not saved, the first close asks; a second one closes.
    bool AskBeforeClosing()
    {
        if (!Unsaved || prompt.ActiveSelf) return false;
        AskToQuit();
        return true;
    }

    /// <summary>Esc with nothing selected, or the window closed: quit, with a word first about changes not saved.</summary>
    public void AskToQuit()
    {
        EndDrag();
        bool unsaved = Unsaved;
        promptText.Text = unsaved ? "Your changes are not saved.\nClosing the window again discards them." : "Quit the editor?";
        saveAndQuitButton.SceneObject.SetActive(unsaved);
        quitButton.Label = unsaved ? "Discard" : "Quit";
        prompt.SetActive(true);
    }

    public void SaveAndQuit()
    {
        if (Save()) Engine.Application.Quit();
        else CancelQuit(); // the status line says why it was not saved; nothing is lost
    }

    public void Quit() => Engine.Application.Quit();

    public void CancelQuit() => prompt.SetActive(false);

    /// <summary>Writes the tree as it stands: as proven when a proof of exactly this tree holds, otherwise as a
    /// draft (a proof still running for it saves it again once it holds). False when it could not be written.</summary>
    public bool Save()
    {
        var doc = editor.Document;
        int version = editor.Version;
        bool proven = proof.IsProven(version);
        try
        {
            user.Save(doc.Name, EditorProof.Marked(doc.Tree, proven), doc.Header);
            (savedVersion, savedProven) = (version, proven);
            var file = $"{UserLevels.FolderName}/{doc.Name}.json";
            Say(proven ? $"Saved {file} as proven."
                : $"Saved {file} as a draft: it needs {proof.Missing(version)}" + (proof.ResultVersion != version ? "; it is saved as proven once that holds." : "."));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {e.Message}");
            return false;
        }
    }

    // ---------- pointer ----------

    public void OnPointerClick(PointerEventData eventData)
    {
        if (mode != Mode.Edit || eventData.PressedObject != catcher) return;
        Select(PieceAt(eventData.Position));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (mode != Mode.Edit) return;
        var pressed = eventData.PressedObject;
        if (pressed == rotateHandle && selected >= 0) drag = DragKind.Rotate;
        else if (pressed == scaleHandle && selected >= 0) drag = DragKind.Scale;
        else if (pressed == catcher)
        {
            int hit = PieceAt(eventData.PressPosition);
            if (hit < 0) return;
            selected = hit;
            drag = DragKind.Move;
        }
        else return;
        dragStart = editor.PoseOf(selected);
        dragWorldStart = OnPlane(eventData.PressPosition, dragStart.Position);
        dragObject = LivePiece(selected)?.Transform;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (drag == DragKind.None || dragObject == null) return;
        var pose = DraggedPose(eventData.Position);
        // The live copy follows the pointer; the tree changes once, when the drag ends.
        dragObject.LocalPosition = pose.Position;
        dragObject.LocalRotation = MathEx.Euler(pose.Rotation);
        dragObject.LocalScale = pose.Scale;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (drag == DragKind.None) return;
        var pose = DraggedPose(eventData.Position);
        var kind = drag;
        int piece = selected;
        EndDrag();
        bool done = kind switch
        {
            DragKind.Move => editor.Move(piece, pose.Position),
            DragKind.Rotate => editor.SetRotation(piece, editor.Kind == LevelKind.Drawing ? pose.Rotation.Z : pose.Rotation.Y),
            _ => editor.SetPose(piece, pose),
        };
        Report(done);
        if (!done) Tamsor.SystemContainer?.LevelSystem?.RestartLevelNow(); // the live copy leaves where the drag took it
    }

    void EndDrag()
    {
        drag = DragKind.None;
        dragObject = null;
    }

    PiecePose DraggedPose(Vector2 screen)
    {
        var world = OnPlane(screen, dragStart.Position);
        var centre = dragStart.Position;
        switch (drag)
        {
            case DragKind.Move:
                return dragStart with { Position = centre + (world - dragWorldStart) };
            case DragKind.Rotate:
            {
                var now = editor.Kind == LevelKind.Drawing ? Angle(world.X - centre.X, world.Y - centre.Y) : Angle(world.X - centre.X, world.Z - centre.Z);
                var then = editor.Kind == LevelKind.Drawing ? Angle(dragWorldStart.X - centre.X, dragWorldStart.Y - centre.Y) : Angle(dragWorldStart.X - centre.X, dragWorldStart.Z - centre.Z);
                float delta = now - then;
                if (editor.GridSnap) delta = MathF.Round(delta / RotateStep) * RotateStep;
                var r = dragStart.Rotation;
                return dragStart with { Rotation = editor.Kind == LevelKind.Drawing ? r with { Z = r.Z + delta } : r with { Y = r.Y - delta } };
            }
            default:
            {
                // The handle's distance from the centre, along the piece's own axes, sets its size.
                var q = MathEx.Euler(dragStart.Rotation);
                var inv = System.Numerics.Quaternion.Inverse(q);
                var a = Vector3.Transform(dragWorldStart - centre, inv);
                var b = Vector3.Transform(world - centre, inv);
                float fx = MathF.Abs(a.X) > 1e-3f ? MathF.Abs(b.X / a.X) : 1;
                float fy = MathF.Abs(a.Y) > 1e-3f ? MathF.Abs(b.Y / a.Y) : 1;
                if (editor.Kind == LevelKind.Rope) fy = fx = MathF.Max(fx, fy);
                var s = dragStart.Scale;
                return dragStart with { Scale = new Vector3(MathF.Round(s.X * fx, 2), MathF.Round(s.Y * fy, 2), editor.Kind == LevelKind.Rope ? MathF.Round(s.Z * fx, 2) : s.Z) };
            }
        }
    }

    static float Angle(float x, float y) => MathF.Atan2(y, x) * 180f / MathF.PI;

    /// <summary>The point under the screen point on the plane the piece moves in: the drawing plane through
    /// the piece, or the level floor's plane at the piece's height.</summary>
    Vector3 OnPlane(Vector2 screen, Vector3 through)
    {
        var camera = Camera.Main(Engine);
        if (camera == null) return through;
        var ray = camera.ScreenPointToRay(screen);
        var normal = editor.Kind == LevelKind.Drawing ? Vector3.UnitZ : Vector3.UnitY;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return through;
        float t = Vector3.Dot(normal, through - ray.Origin) / denom;
        return ray.GetPoint(t);
    }

    Vector3 ScreenCentreOnPlane(float height)
    {
        var through = editor.Kind == LevelKind.Drawing ? Vector3.Zero : new Vector3(0, height, 0);
        var p = OnPlane(new Vector2(Engine.ScreenWidth / 2f, Engine.ScreenHeight / 2f), through);
        if (editor.Kind == LevelKind.Rope) p = new Vector3(Math.Clamp(p.X, -3, 3), height, Math.Clamp(p.Z, -3, 3));
        return p;
    }

    /// <summary>The smallest piece whose screen rectangle holds the point, or -1.</summary>
    int PieceAt(Vector2 screen)
    {
        int best = -1;
        float bestArea = float.MaxValue;
        foreach (int i in editor.Pieces)
        {
            if (ScreenBounds(i) is not { } r || !r.Contains(screen)) continue;
            float area = r.Width * r.Height;
            if (area < bestArea) { best = i; bestArea = area; }
        }
        return best;
    }

    PixelRect? ScreenBounds(int i)
    {
        var piece = LivePiece(i);
        var camera = Camera.Main(Engine);
        if (piece == null || camera == null) return null;
        return PieceBounds.OnScreen(piece, camera);
    }

    // ---------- the selection frame ----------

    void PlaceFrame()
    {
        bool show = mode == Mode.Edit && selected >= 0;
        var r = show ? ScreenBounds(selected) : null;
        frame.SetActive(r != null);
        if (r is not { } rect) return;
        const float line = 4;
        SetScreenRect(frameSides[0].SceneObject, rect.X, rect.Y, rect.Width, line);
        SetScreenRect(frameSides[1].SceneObject, rect.X, rect.Y + rect.Height - line, rect.Width, line);
        SetScreenRect(frameSides[2].SceneObject, rect.X, rect.Y, line, rect.Height);
        SetScreenRect(frameSides[3].SceneObject, rect.X + rect.Width - line, rect.Y, line, rect.Height);
        float h = 28 * Canvas.ScaleFor(Engine) * 2;
        // The handles stay below the band of buttons, inside a piece that reaches up to it.
        float top = Engine.ScreenHeight - BandHeight * Canvas.ScaleFor(Engine) - h * 1.1f;
        SetScreenRect(rotateHandle, rect.X + rect.Width / 2 - h / 2, Math.Min(rect.Y + rect.Height + h * 0.6f, top), h, h);
        SetScreenRect(scaleHandle, rect.X + rect.Width - h / 2, Math.Min(rect.Y + rect.Height - h / 2, top), h, h);
    }

    void SetScreenRect(SceneObject o, float x, float y, float w, float h)
    {
        float s = Canvas.ScaleFor(Engine);
        if (s <= 0) return;
        if (o.GetComponent<ScreenRect>() is not { } r) return;
        o.Transform.LocalPosition = new Vector3(x / s, y / s, 0);
        r.Size = new Vector2(w / s, h / s);
    }

    // ---------- the canvas ----------

    void BuildCanvas()
    {
        var root = Engine.CreateObject("EditorCanvas", Transform);
        root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;

        catcher = Element(root.Transform, "Catcher", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        catcher.AddComponent<Graphic>();

        frame = Element(root.Transform, "Frame", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 4; i++)
        {
            var side = Element(frame.Transform, "Side", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            frameSides[i] = AddImage(side, new Color(1f, 0.55f, 0.1f), 0, raycast: false);
        }
        rotateHandle = Element(frame.Transform, "RotateHandle", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        AddImage(rotateHandle, new Color(1f, 0.55f, 0.1f), 28, raycast: true).Icon = ImageIcon.Retry;
        scaleHandle = Element(frame.Transform, "ScaleHandle", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        AddImage(scaleHandle, new Color(1f, 0.55f, 0.1f), 4, raycast: true);

        editBar = Element(root.Transform, "EditBar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // A band behind the three rows of buttons, over the game's own buttons there, which edit does not use.
        var band = Element(editBar.Transform, "Band", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BandHeight));
        AddImage(band, new Color(0.1f, 0.12f, 0.18f, 0.85f), 0, raycast: true);
        var palette = PieceKind.All.Where(k => k.Level == editor.Kind).ToList();
        var pieces = palette.Select(k => ((string)k.Label, (Action)(() => PlacePiece(k)))).ToList();
        if (editor.Kind == LevelKind.Rope) pieces.AddRange(new (string, Action)[] { ("Step", () => PlaceStep("forward")), ("Finish", () => PlaceStep(null)) });
        Row(editBar.Transform, 0, pieces);
        var tools = new List<(string, Action)>
        {
            ("Undo", Undo), ("Redo", Redo), ("Delete", Delete), ("Copy", Duplicate), ("Grid on", ToggleGrid), ("Save", () => Save()), ("Play", Play),
        };
        var toolButtons = Row(editBar.Transform, 1, tools);
        gridLabel = toolButtons[4].Text;
        if (editor.Kind == LevelKind.Rope)
        {
            var rope = Row(editBar.Transform, 2, new List<(string, Action)>
            {
                ($"Mode {editor.InputMode}", ToggleInputMode),
                ("Raise", () => { if (selected >= 0) Raise(1); else Say("Select a piece first."); }),
                ("Lower", () => { if (selected >= 0) Raise(-1); else Say("Select a piece first."); }),
                ("Turn", () => { if (selected >= 0) Report(editor.Rotate(selected, RotateStep)); else Say("Select a piece first."); }),
                ("Swipe", () => Report(editor.TurnStepSwipe(selected))),
            });
            modeLabel = rope[0].Text;
        }
        else
        {
            Row(editBar.Transform, 2, new List<(string, Action)>
            {
                ("Turn left", () => { if (selected >= 0) Report(editor.Rotate(selected, RotateStep)); else Say("Select a piece first."); }),
                ("Turn right", () => { if (selected >= 0) Report(editor.Rotate(selected, -RotateStep)); else Say("Select a piece first."); }),
                ("Bigger", () => { if (selected >= 0) Report(editor.Scale(selected, new Vector3(ScaleStep, ScaleStep, 1))); else Say("Select a piece first."); }),
                ("Smaller", () => { if (selected >= 0) Report(editor.Scale(selected, new Vector3(1 / ScaleStep, 1 / ScaleStep, 1))); else Say("Select a piece first."); }),
            });
        }

        // The bottom left corner is the one place of a test-play with nothing of the game in it: the level
        // counter, the ink bar and the round buttons are along the top, the check icon is at the bottom's middle.
        playBar = Element(root.Transform, "PlayBar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(330, 90));
        Button(playBar.Transform, "Back to edit", Vector2.Zero, new Vector2(330, 90), BackToEdit, anchored: false);

        verdictBar = Element(root.Transform, "VerdictBar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1040, 250));
        AddImage(verdictBar, new Color(0.12f, 0.14f, 0.2f, 0.92f), 24, raycast: true);
        var title = Element(verdictBar.Transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -15), new Vector2(0, 80));
        verdictText = AddText(title, "", 60);
        keepButton = Button(verdictBar.Transform, "Keep as solution", new Vector2(-260, -190), new Vector2(480, 100), Keep, anchored: true);
        Button(verdictBar.Transform, "Back to edit", new Vector2(260, -190), new Vector2(480, 100), BackToEdit, anchored: true);

        var statusBar = Element(root.Transform, "StatusBar", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 84));
        AddImage(statusBar, new Color(0.1f, 0.12f, 0.18f, 0.85f), 0, raycast: false);
        var statusText = Element(statusBar.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-30, 0));
        status = AddText(statusText, "", 30);
        status.Alignment = TextAlignment.Left;
        var proofBar = Element(root.Transform, "ProofBar", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(0, 60));
        AddImage(proofBar, new Color(0.08f, 0.1f, 0.15f, 0.85f), 0, raycast: false);
        var proofText = Element(proofBar.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-30, 0));
        proofLine = AddText(proofText, "", 26);
        proofLine.Alignment = TextAlignment.Left;

        // Over everything, and over the game's own buttons: the question about leaving.
        prompt = Element(root.Transform, "QuitPrompt", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        AddImage(prompt, new Color(0, 0, 0, 0.55f), 0, raycast: true);
        var card = Element(prompt.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 420));
        AddImage(card, new Color(0.12f, 0.14f, 0.2f, 0.96f), 24, raycast: true);
        var question = Element(card.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, 200));
        promptText = AddText(question, "", 44);
        saveAndQuitButton = Button(card.Transform, "Save and quit", new Vector2(-320, -330), new Vector2(300, 100), SaveAndQuit, anchored: true);
        quitButton = Button(card.Transform, "Discard", new Vector2(0, -330), new Vector2(300, 100), Quit, anchored: true);
        Button(card.Transform, "Cancel", new Vector2(320, -330), new Vector2(300, 100), CancelQuit, anchored: true);
        prompt.SetActive(false);
    }

    static List<EditorButton> Row(Transform parent, int row, List<(string Label, Action Action)> buttons)
    {
        const float width = 146, height = 84, gap = 8;
        float total = buttons.Count * width + (buttons.Count - 1) * gap;
        var made = new List<EditorButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            float x = -total / 2 + width / 2 + i * (width + gap);
            made.Add(Button(parent, buttons[i].Label, new Vector2(x, -14 - row * (height + gap) - height / 2), new Vector2(width, height), buttons[i].Action, anchored: true, top: true));
        }
        return made;
    }

    static EditorButton Button(Transform parent, string label, Vector2 at, Vector2 size, Action action, bool anchored, bool top = false)
    {
        var anchor = top ? new Vector2(0.5f, 1) : anchored ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0.5f);
        var o = Element(parent, label, anchor, anchor, new Vector2(0.5f, 0.5f), at, size);
        AddImage(o, new Color(0.23f, 0.36f, 0.75f, 0.95f), 18, raycast: true);
        var textObject = Element(o.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = o.AddComponent<EditorButton>();
        button.Text = AddText(textObject, label, Math.Min(30, 1.7f * size.X / Math.Max(6, label.Length)));
        button.Action = action;
        return button;
    }

    static SceneObject Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        ScreenParts.Rect(parent.SceneObject, name, anchorMin, anchorMax, pivot, position, size);

    static Image AddImage(SceneObject o, Color color, float corner, bool raycast) => ScreenParts.Fill(o, color, corner, raycast);

    static TextElement AddText(SceneObject o, string text, float size) => ScreenParts.Text(o, text, size, Color.White);
}

/// <summary>One of the editor's buttons: a click calls its action.</summary>
public sealed class EditorButton : Component, IPointerClickHandler
{
    public Action? Action;
    public TextElement Text = null!; // made with the button, by the screen that makes it

    public string Label
    {
        get => Text.Text;
        set => Text.Text = value;
    }

    public void OnPointerClick(PointerEventData eventData) => Action?.Invoke();
}
