using TamsorGames.Platform.Data;
using TamsorGames.Platform.Input;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The Levels screen, opened from the settings panel or with L: the catalogue levels reached so far,
/// each playable again without moving the place reached, and the player's own levels (play, edit, delete,
/// make a new one). Its content is built afresh each time it opens, from the save and the data folder.</summary>
public sealed class LevelsScreen : TamsorBehaviour
{
    /// <summary>Above the settings panel, below the "How to play" card and the loading panel.</summary>
    public const int CanvasSortOrder = 32;
    const int Columns = 8, MostRowsOfMine = 4;
    const float CardWidth = 980, CardHeight = 1800, Cell = 104, Gap = 12, RowHeight = 120, PagerHeight = 100;
    // Where the message line starts, above the "Make a level" button: the list of your levels ends above it.
    const float MessageTop = -CardHeight + 300;

    // The colours of the settings panel's materials (UISlate, UIAccentDeep, UISoft, UIMuted), the captions' grey,
    // and a red for deleting; white text on the blue and the red, and the grey on white, keep 4.5:1.
    static readonly Color Slate = Rgb(0x26, 0x2B, 0x40), Accent = Rgb(0x44, 0x62, 0xDE), Soft = Rgb(0xEE, 0xF1, 0xF8),
        Muted = Rgb(0xC5, 0xCB, 0xDA), Caption = Rgb(0x5A, 0x62, 0x7A), Danger = Rgb(0xC8, 0x34, 0x3A);

    static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    LoadResult? data;
    string? assetsDir;
    SceneObject? canvas, content;
    int page;
    string? confirmingDelete, message;
    LevelController? playedTemplate;

    /// <summary>The loaded game data and its folder: playing and editing the player's levels build on them.
    /// Without them (a scene built in code) the screen lists the catalogue only.</summary>
    public void Use(LoadResult loaded, string assets)
    {
        data = loaded;
        assetsDir = assets;
    }

    public bool IsShown => canvas != null && canvas.ActiveSelf;

    // Not over a level played alone (--play) or the editor: the sequence is not being played there.
    bool Available => Levels is { PinnedTemplate: null } && Engine.FindFirst<EditorScreen>() == null;

    static LevelSystem? Levels => Tamsor.SystemContainer?.LevelSystem;
    UserLevels? Mine => Engine.Storage == null ? null : new UserLevels(Engine.Storage);

    public void Show()
    {
        if (!Available) return;
        confirmingDelete = null;
        message = null;
        Rebuild();
        canvas?.SetActive(true);
    }

    public void Hide()
    {
        if (canvas != null) canvas.SetActive(false);
    }

    protected internal override void Start()
    {
        canvas = Engine.CreateObject("LevelsCanvas", Transform);
        canvas.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        ScreenParts.AddRect(canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        canvas.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!Engine.Keyboard.WasPressed(Key.L) || !Available) return;
        if (Tamsor.SystemContainer?.UISystem is { IsLoadingScreenShown: true }) return;
        if (IsShown) Hide(); else Show();
    }

    // ---------- what the buttons do ----------

    void Replay(int level)
    {
        CloseAll();
        Levels?.ReplayLevel(level);
    }

    void BackToReached()
    {
        CloseAll();
        if (Levels is { IsReplaying: true } levels) levels.NextLevel();
    }

    void PlayMine(string name)
    {
        if (Mine is not { } mine || data == null) return; // no data folder, or a scene built in code
        var load = mine.Load(data, name);
        if (load.Level?.Root.GetComponent<LevelController>() is not { } root)
        {
            // The reason names a JSON path and can be long: the log has it whole, the card says where to look.
            PlatformLog.Warning($"The level {Mine.PathOf(name)} cannot be played: {UserLevels.Describe(load.Errors)}");
            Say($"{name} cannot be played: its file is broken (the log says why).");
            return;
        }
        // The template of the level played before is no longer needed: only its copy was live.
        if (playedTemplate != null && playedTemplate.IsAlive) Engine.Destroy(playedTemplate.SceneObject);
        playedTemplate = root;
        CloseAll();
        Levels?.ReplayTemplate(root);
    }

    /// <summary>The editor takes the window over as it does when started with --edit: the game's own save
    /// is no longer written (it already holds the place reached), and the editor stays until the window closes.</summary>
    void OpenEditor(string? name)
    {
        if (data == null || assetsDir == null) return; // a scene built in code has no levels to edit
        var options = new GameOptions { Edit = name ?? CommandLine.EditNew, EditKind = name == null ? LevelKind.Drawing : null };
        var pinned = EditorScreen.Prepare(Engine, options, data, assetsDir, out var error);
        if (pinned == null)
        {
            PlatformLog.Warning($"The editor cannot open: {error}");
            Say("The editor cannot open this level (the log says why).");
            return;
        }
        var save = Tamsor.SystemContainer?.SaveSystem;
        if (save != null)
        {
            save.Save();
            save.WritesSaveFile = false;
        }
        CloseAll();
        if (Levels is not { } levels) return;
        levels.PinnedTemplate = pinned;
        levels.RestartLevelNow();
    }

    void AskDelete(string name)
    {
        confirmingDelete = name;
        Rebuild();
    }

    void Delete(string name)
    {
        confirmingDelete = null;
        if (Mine is not { } mine) return;
        try
        {
            mine.Delete(name);
            message = $"{name} deleted.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"{name} cannot be deleted: {e.Message}";
        }
        Rebuild();
    }

    void Say(string text)
    {
        message = text;
        Rebuild();
    }

    void CloseAll()
    {
        Hide();
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui != null && ui.IsSettingsPanelShown && !ui.IsSettingsPanelClosing) ui.HideSettingsPanel();
    }

    // ---------- the content ----------

    void Rebuild()
    {
        if (canvas == null) return; // made when the screen is created
        if (content != null) Engine.Destroy(content);
        content = Engine.CreateObject("Content", canvas.Transform);
        ScreenParts.AddRect(content, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // A tap around the card closes the screen, as around the settings panel.
        var dim = Child(content, "Dim", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Fill(dim, new Color(Slate.R, Slate.G, Slate.B, 0.6f), 0);
        Clickable(dim, Hide);

        var card = Child(content, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Fill(card, Color.White, 64);
        Label(card, "Title", "Levels", 96, top: -60, height: 130, bold: true);
        var close = Button(card, "CloseButton", "", Soft, new Vector2(1, 1), new Vector2(-104, -112), new Vector2(112, 112), Hide, radius: 999);
        if (close.GetComponent<Image>() is { } closeIcon)
        {
            closeIcon.Icon = ImageIcon.Close;
            closeIcon.IconColor = Slate;
        }

        float y = CatalogueLevels(card, -210);
        MyLevels(card, y - 40);
    }

    // Returns where the next part of the card begins.
    float CatalogueLevels(SceneObject card, float top)
    {
        var levels = Levels;
        int reached = levels?.ReachedLevel ?? 1;
        int listed = Math.Min(reached, levels?.levelExecutioner?.FirstPassLength ?? 0);
        var heading = levels switch
        {
            { IsReplayingOwnLevel: true } => $"Reached: level {reached} (now playing one of your levels)",
            { IsReplaying: true } => $"Reached: level {reached} (now playing level {levels.CurrentLevel} again)",
            _ => $"Reached: level {reached}",
        };
        int playing = levels is { IsReplayingOwnLevel: true } ? 0 : levels?.CurrentLevel ?? 1;
        Label(card, "Reached", heading, 44, top, 64, color: Slate);
        top -= 90;
        float width = Columns * Cell + (Columns - 1) * Gap;
        for (int i = 0; i < listed; i++)
        {
            int level = i + 1, row = i / Columns, column = i % Columns;
            var at = new Vector2(-width / 2 + Cell / 2 + column * (Cell + Gap), top - Cell / 2 - row * (Cell + Gap));
            bool current = level == playing;
            Button(card, $"Level{level}", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                current ? Accent : Soft, new Vector2(0.5f, 1), at, new Vector2(Cell, Cell), () => Replay(level), textColor: current ? Color.White : Slate);
        }
        int rows = (listed + Columns - 1) / Columns;
        top -= rows * (Cell + Gap);
        if (levels is { IsReplaying: true })
        {
            Button(card, "BackToReached", $"Back to level {reached}", Accent, new Vector2(0.5f, 1), new Vector2(0, top - 60), new Vector2(760, 110), BackToReached);
            top -= 130;
        }
        return top;
    }

    void MyLevels(SceneObject card, float top)
    {
        Label(card, "MyLevelsTitle", "My levels", 64, top, 90, bold: true);
        top -= 110;
        var mine = Mine;
        var names = mine?.Names() ?? Array.Empty<string>();
        // As many rows as fit above the message line once the catalogue has taken its share of the card.
        int rowsOfMine = Math.Clamp((int)((top - PagerHeight - MessageTop) / RowHeight), 1, MostRowsOfMine);
        int pages = Math.Max(1, (names.Count + rowsOfMine - 1) / rowsOfMine);
        page = Math.Clamp(page, 0, pages - 1);
        if (names.Count == 0) Label(card, "None", mine == null ? "There is no data folder to keep levels in." : "None yet: make one.", 40, top - 10, 70, color: Caption);
        for (int r = 0; r < rowsOfMine && page * rowsOfMine + r < names.Count; r++)
            MyLevelRow(card, names[page * rowsOfMine + r], top - r * RowHeight);
        top -= rowsOfMine * RowHeight;
        if (pages > 1)
        {
            Button(card, "PreviousPage", "<", Soft, new Vector2(0.5f, 1), new Vector2(-200, top - 50), new Vector2(110, 90), () => { page--; Rebuild(); }, textColor: Slate);
            Label(card, "Page", $"{page + 1} / {pages}", 40, top - 5, 90, color: Slate);
            Button(card, "NextPage", ">", Soft, new Vector2(0.5f, 1), new Vector2(200, top - 50), new Vector2(110, 90), () => { page++; Rebuild(); }, textColor: Slate);
        }
        if (message != null) Label(card, "Message", message, 34, MessageTop, 80, color: Slate);
        if (mine != null && data != null)
            Button(card, "MakeALevel", "Make a level", Accent, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(760, 150), () => OpenEditor(null));
    }

    void MyLevelRow(SceneObject card, string name, float top)
    {
        var row = Child(card, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(880, 104));
        Fill(row, Soft, 48);
        bool confirming = confirmingDelete == name;
        var label = Child(row, "Name", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(confirming ? 420 : 380, 0));
        Text(label, confirming ? $"Delete {name}?" : name, 40, Slate, TextAlignment.Left);
        var right = new Vector2(1, 0.5f);
        if (confirming)
        {
            Button(row, "ConfirmDelete", "Delete", Danger, right, new Vector2(-300, 0), new Vector2(190, 80), () => Delete(name));
            Button(row, "KeepIt", "Keep", Muted, right, new Vector2(-100, 0), new Vector2(170, 80), () => { confirmingDelete = null; Rebuild(); }, textColor: Slate);
            return;
        }
        bool playable = data != null;
        if (playable) Button(row, "Play", "Play", Accent, right, new Vector2(-390, 0), new Vector2(150, 80), () => PlayMine(name));
        if (playable) Button(row, "Edit", "Edit", Accent, right, new Vector2(-230, 0), new Vector2(150, 80), () => OpenEditor(name));
        Button(row, "Delete", "Delete", Muted, right, new Vector2(-80, 0), new Vector2(130, 80), () => AskDelete(name), textColor: Slate);
    }

    // ---------- elements ----------

    static SceneObject Button(SceneObject parent, string name, string text, Color color, Vector2 anchor, Vector2 at, Vector2 size, Action action,
        float radius = 36, Color? textColor = null)
    {
        var o = Child(parent, name, anchor, anchor, new Vector2(0.5f), at, size);
        Fill(o, color, radius);
        Clickable(o, action);
        if (text.Length > 0)
        {
            var label = Child(o, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Text(label, text, Math.Min(56, size.Y * 0.45f), textColor ?? Color.White, TextAlignment.Center);
        }
        return o;
    }

    static void Label(SceneObject parent, string name, string text, float size, float top, float height, bool bold = false, Color? color = null)
    {
        var o = Child(parent, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(CardWidth - 80, height));
        Text(o, text, size, color ?? Slate, TextAlignment.Center).Bold = bold;
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 at, Vector2 size) =>
        ScreenParts.Rect(parent, name, anchorMin, anchorMax, pivot, at, size);

    static void Fill(SceneObject o, Color color, float radius) => ScreenParts.Fill(o, color, radius, raycast: true);

    static TextElement Text(SceneObject o, string text, float size, Color color, TextAlignment alignment) => ScreenParts.Text(o, text, size, color, alignment);

    static void Clickable(SceneObject o, Action action) => o.AddComponent<ClickAction>().Action = action;
}

/// <summary>A screen element whose click calls an action of the screen that built it.</summary>
public sealed class ClickAction : Component, IPointerClickHandler
{
    public Action? Action;

    public void OnPointerClick(PointerEventData eventData) => Action?.Invoke();
}
