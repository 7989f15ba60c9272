using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The parts of the screens the game builds in code rather than from its scene data (the editor, the
/// Levels screen, the hint, the autoplay badge): a rectangle on a canvas, its fill and its text.</summary>
public static class ScreenParts
{
    /// <summary>A child of <paramref name="parent"/> laid out by a screen rectangle.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        AddRect(o, anchorMin, anchorMax, pivot, position, size);
        return o;
    }

    /// <summary>Lays <paramref name="o"/> out by a screen rectangle of its own.</summary>
    public static void AddRect(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = o.AddComponent<ScreenRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        o.Transform.LocalPosition = new Vector3(position, 0f);
    }

    /// <summary>A flat fill of its own material (see-through when the colour is).</summary>
    public static Image Fill(SceneObject o, Color color, float cornerRadius, bool raycast)
    {
        var image = o.AddComponent<Image>();
        image.Material = new Material { Color = color, Transparent = color.A < 1f };
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text that lets clicks through to what it is drawn on.</summary>
    public static TextElement Text(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var t = o.AddComponent<TextElement>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }
}
