using System.Text;

namespace TamsorGames.Platform.UI;

/// <summary>One or more lines of text, centred vertically in the element and aligned horizontally (the same
/// alignment type as world labels).</summary>
public sealed class TextElement : Graphic
{
    [Data] public string Text = "";
    /// <summary>Line height in reference pixels.</summary>
    [Data, Positive] public float FontSize = 64f;
    [Data] public Color Color = Color.White;
    [Data] public TextAlignment Alignment = TextAlignment.Center;
    [Data] public bool Bold;

    string? encodedFor;
    byte[]? encoded;

    /// <summary>The text as zero-terminated UTF-8, re-encoded only when the text changes, so drawing an
    /// unchanged label allocates nothing.</summary>
    internal byte[] Utf8()
    {
        var text = Text ?? "";
        if (encoded == null || !ReferenceEquals(text, encodedFor))
        {
            int n = Encoding.UTF8.GetByteCount(text);
            if (encoded == null || encoded.Length < n + 1) encoded = new byte[n + 1];
            Encoding.UTF8.GetBytes(text, 0, text.Length, encoded, 0);
            encoded[n] = 0;
            encodedFor = text;
        }
        return encoded;
    }
}
