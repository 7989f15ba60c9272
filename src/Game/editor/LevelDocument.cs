using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamsorGames;

/// <summary>The level being edited: its data tree (the tree the loader reads from a level file), the comment
/// lines that head its file, and where it is saved. Every change goes through <see cref="EditHistory"/>.</summary>
public sealed class LevelDocument
{
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 };

    public LevelDocument(JsonObject tree, string name, string? header = null)
    {
        Tree = tree ?? throw new ArgumentNullException(nameof(tree));
        Name = name;
        Header = header;
    }

    public JsonObject Tree { get; }
    /// <summary>The user level it is saved as (levels/NAME.json under the data folder).</summary>
    public string Name { get; }
    public string? Header { get; }
    /// <summary>What the player should know about how it was opened, or null.</summary>
    public string? Note { get; init; }

    /// <summary>The file's text, as it is saved and as the shown level is built from.</summary>
    public string Text => LevelWriter.Write(Tree, Header);

    public JsonArray? Children => Tree["children"] as JsonArray;

    /// <summary>A level file's tree; JsonException when it is not JSON or not an object.</summary>
    public static JsonObject ParseTree(string text) =>
        JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject ?? throw new JsonException("a level file holds one object");

    /// <summary>The comment lines before the file's first brace, kept when the level is written again.</summary>
    public static string? HeaderOf(string text)
    {
        var lines = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var t = line.TrimEnd('\r');
            if (t.TrimStart().StartsWith("//", StringComparison.Ordinal)) lines.Add(t);
            else if (t.Trim().Length > 0) break;
        }
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }
}
