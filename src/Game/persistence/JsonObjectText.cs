using System.Text.Json;

namespace TamsorGames;

/// <summary>What the save file and the settings file share: the text must hold one JSON object.</summary>
static class JsonObjectText
{
    /// <summary>The parsed text when it holds one JSON object; otherwise null and why not, in words for the
    /// player's log.</summary>
    public static JsonDocument? Parse(string text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the file is empty";
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            error = "it is not valid JSON: " + e.Message;
            return null;
        }
        var kind = doc.RootElement.ValueKind;
        if (kind == JsonValueKind.Object) return doc;
        doc.Dispose();
        error = $"it holds a JSON {kind.ToString().ToLowerInvariant()}, not an object";
        return null;
    }
}
