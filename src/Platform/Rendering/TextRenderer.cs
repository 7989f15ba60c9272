namespace TamsorGames.Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>A label placed in the world: drawn facing the screen, centred vertically on the object's
/// position, over the 3D scene. <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextRenderer : Component
{
    [Data] public string Text = "";
    [Data, Positive] public float Size = 0.5f;
    [Data] public Color Color = Color.White;
    [Data] public TextAlignment Alignment = TextAlignment.Center;
    [Data] public bool Bold;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Texts.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Texts.Remove(this);
}
