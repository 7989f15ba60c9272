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
        byte[] bytes;
        // Regular files only, of sane size: a FIFO among the levels must not stop the game for ever.
        try { bytes = RegularFile.ReadAllBytes(fullPath, RegularFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(name, "$", $"cannot read the file: {e.Message}");
            return null;
        }
        // Parsed as it is on disk: a large level is neither decoded to text nor copied on the way.
        int bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Parse(bytes.AsMemory(bom), name, errors);
    }

    public static JsonDataFile? Parse(string text, string name, DataErrorList errors) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(text), name, errors);

    static JsonDataFile? Parse(ReadOnlyMemory<byte> utf8, string name, DataErrorList errors)
    {
        try
        {
            // The document keeps the file's bytes and is never disposed: its tree lives as long as the file.
            var doc = JsonDocument.Parse(utf8, Options);
            var file = new JsonDataFile(name, doc.RootElement);
            ReportDuplicateKeys(file.Root, new PathStep(null, null, 0), name, errors);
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

    // The walk touches every value of the file, so a path is spelled out only for a key that is reported, and
    // small objects (nearly all) compare their few keys directly.
    sealed record PathStep(PathStep? Parent, string? Member, int Index)
    {
        public string Text() => Parent == null ? "$" : Member != null ? JsonPaths.Member(Parent.Text(), Member) : JsonPaths.Index(Parent.Text(), Index);
    }

    static void ReportDuplicateKeys(JsonElement e, PathStep path, string file, DataErrorList errors)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.GetPropertyCount() < 2)
            {
                // One key cannot repeat: only what it holds is walked.
                foreach (var only in e.EnumerateObject())
                    if (only.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) ReportDuplicateKeys(only.Value, new PathStep(path, only.Name, 0), file, errors);
                return;
            }
            HashSet<string>? seen = null;
            var first = new List<string>(8);
            foreach (var p in e.EnumerateObject())
            {
                bool repeated;
                if (seen == null && first.Count < 8)
                {
                    repeated = first.Contains(p.Name);
                    first.Add(p.Name);
                }
                else
                {
                    seen ??= new HashSet<string>(first, StringComparer.Ordinal);
                    repeated = !seen.Add(p.Name);
                }
                if (repeated) errors.Add(file, new PathStep(path, p.Name, 0).Text(), $"duplicate key '{p.Name}'");
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) ReportDuplicateKeys(p.Value, new PathStep(path, p.Name, 0), file, errors);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array) ReportDuplicateKeys(item, new PathStep(path, null, i), file, errors);
                i++;
            }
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
