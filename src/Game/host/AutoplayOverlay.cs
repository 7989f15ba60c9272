using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>What a viewer of an autoplay run in the window sees on top of the game: a small "autoplay" badge,
/// and a drawn cursor that follows the scripted pointer, darker while it presses, so the strokes can be
/// watched as they are made. Nothing in it takes pointer hits.</summary>
public sealed class AutoplayOverlay : Component
{
    // Above every screen but the level-change fade.
    const int SortOrder = 45;
    const float CursorSize = 64f, CursorDotSize = 34f, PressedScale = 0.8f;
    static readonly Color Slate = Hex("#262B40"), Accent = Hex("#5B7CFA");

    public IPointerDevice Pointer = null!; // set by the host that adds the overlay

    SceneObject cursor = null!; // made when the overlay is created
    Image dot = null!;
    bool pressedOnce;

    protected internal override void OnCreate()
    {
        var canvas = Engine.CreateObject("AutoplayCanvas", Transform);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;

        // Bottom left: clear of the top bar, the drawing panels, the check icon and the verdict card.
        var badge = Element(canvas, "Badge", new Vector2(250, 76), anchor: Vector2.Zero, position: new Vector2(165, 70));
        AddImage(badge, new Color(Slate.R, Slate.G, Slate.B, 0.75f), 999);
        var label = Element(badge, "Label", new Vector2(250, 76), anchor: new Vector2(0.5f));
        var text = label.AddComponent<TextElement>();
        text.Text = "autoplay";
        text.FontSize = 44;
        text.Bold = true;
        text.RaycastTarget = false;

        cursor = Element(canvas, "Cursor", new Vector2(CursorSize), anchor: Vector2.Zero);
        AddImage(cursor, new Color(1, 1, 1, 0.85f), 999);
        dot = AddImage(Element(cursor, "Dot", new Vector2(CursorDotSize), anchor: new Vector2(0.5f)), Slate, 999);
        cursor.SetActive(false);
    }

    protected internal override void Update()
    {
        if (Pointer == null) return;
        bool down = Pointer.IsDown;
        pressedOnce |= down;
        var at = Pointer.Position;
        float scale = Canvas.ScaleFor(Engine);
        // Hidden until the script first presses: before that the pointer has nowhere to be.
        bool visible = pressedOnce && scale > 0f && float.IsFinite(at.X) && float.IsFinite(at.Y);
        if (cursor.ActiveSelf != visible) cursor.SetActive(visible);
        if (!visible) return;
        cursor.Transform.LocalPosition = new Vector3(at / scale, 0f);
        float size = down ? PressedScale : 1f;
        cursor.Transform.LocalScale = new Vector3(size, size, 1f);
        dot.Material.Color = down ? Accent : Slate;
    }

    static SceneObject Element(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 position = default) =>
        ScreenParts.Rect(parent, name, anchor, anchor, new Vector2(0.5f), position, size);

    static Image AddImage(SceneObject o, Color color, float cornerRadius) => ScreenParts.Fill(o, color, cornerRadius, raycast: false);

    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
