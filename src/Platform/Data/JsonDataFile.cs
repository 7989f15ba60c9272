using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>One parsed data file. Comments and trailing commas are allowed so designers can annotate
/// levels; a key written twice in one object is reported, since the reader would silently keep one.</summary>
internal sealed class JsonDataFile
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    JsonDataFile(string name, JsonElement root) { Name = name; Root = root; }

    /// <summary>Path relative to the assets folder, with forward slashes ("levels/level03.json").</summary>
    public string Name { get; }
    public JsonElement Root { get; }

    /// <summary>Base name without extension: the default name of what the file defines.</summary>
    public string Stem => Path.GetFileNameWithoutExtension(Name);

    public static JsonDataFile? Read(string fullPath, string name, DataErrorList errors)
    {
        string text;
        // Regular files only, of sane size: a FIFO among the levels must not stop the game for ever.
        try { text = RegularFile.ReadAllText(fullPath, RegularFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(name, "$", $"cannot read the file: {e.Message}");
            return null;
        }
        return Parse(text, name, errors);
    }

    public static JsonDataFile? Parse(string text, string name, DataErrorList errors)
    {
        try
        {
            // Cloning detaches the tree from the pooled document, so nothing needs disposing later.
            using var doc = JsonDocument.Parse(text, Options);
            var file = new JsonDataFile(name, doc.RootElement.Clone());
            ReportDuplicateKeys(file.Root, "$", name, errors);
            return file;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, pos = (e.BytePositionInLine ?? 0) + 1;
            errors.Add(name, "$", $"malformed JSON at line {line}, position {pos}: {ReaderReason(e.Message)}");
            return null;
        }
    }

    // The reader appends its own "LineNumber: .. | BytePositionInLine: .." which we already report in our words.
    static string ReaderReason(string message)
    {
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i >= 0 ? message[..i] : message).TrimEnd();
    }

    static void ReportDuplicateKeys(JsonElement e, string path, string file, DataErrorList errors)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? seen = null;
            foreach (var p in e.EnumerateObject())
            {
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                var childPath = JsonPaths.Member(path, p.Name);
                if (!seen.Add(p.Name)) errors.Add(file, childPath, $"duplicate key '{p.Name}'");
                ReportDuplicateKeys(p.Value, childPath, file, errors);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) ReportDuplicateKeys(item, JsonPaths.Index(path, i++), file, errors);
        }
    }
}

internal static class JsonPaths
{
    public static string Member(string path, string name) =>
        IsPlain(name) ? $"{path}.{name}" : $"{path}['{name.Replace("'", "\\'")}']";

    public static string Index(string path, int i) => $"{path}[{i}]";

    static bool IsPlain(string name)
    {
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_')) return false;
        foreach (char c in name) if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>A short description of a JSON value for "expected X, got Y" messages.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string '{Shorten(e.GetString()!)}'",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
