using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamsorGames;

/// <summary>Writes a level's data tree as a level file in the shipped files' style: the members of every
/// object in one stable order, a value on one line while it fits, otherwise one member or item a line. The
/// tree itself decides what is written: a value left at its template's default is simply not in it.</summary>
public static class LevelWriter
{
    const int LineWidth = 130;

    // Object members first in this order, the rest after them in the order they have.
    static readonly string[] MemberOrder =
        { "copy", "name", "type", "enabled", "active", "layer", "position", "rotation", "scale", "overrides", "components", "children", "solution", "failure" };

    /// <summary>The file's text: <paramref name="header"/> (comment lines, each starting with //) and the tree.</summary>
    public static string Write(JsonObject level, string? header = null)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrWhiteSpace(header)) sb.Append(header.TrimEnd()).Append('\n');
        WriteValue(sb, level, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void WriteValue(StringBuilder sb, JsonNode? node, int indent)
    {
        var line = Compact(node);
        if (indent + line.Length <= LineWidth || node is not (JsonObject or JsonArray))
        {
            sb.Append(line);
            return;
        }
        var pad = new string(' ', indent + 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            var members = Ordered(o);
            for (int i = 0; i < members.Count; i++)
            {
                sb.Append(pad).Append(Quote(members[i].Key)).Append(": ");
                WriteValue(sb, members[i].Value, indent + 2);
                sb.Append(i + 1 < members.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append('}');
            return;
        }
        var a = (JsonArray)node;
        sb.Append("[\n");
        for (int i = 0; i < a.Count; i++)
        {
            sb.Append(pad);
            WriteValue(sb, a[i], indent + 2);
            sb.Append(i + 1 < a.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent).Append(']');
    }

    static string Compact(JsonNode? node)
    {
        switch (node)
        {
            case null: return "null";
            case JsonObject o:
                if (o.Count == 0) return "{}";
                return "{ " + string.Join(", ", Ordered(o).Select(m => Quote(m.Key) + ": " + Compact(m.Value))) + " }";
            case JsonArray a:
                return "[" + string.Join(", ", a.Select(Compact)) + "]";
            default:
                var value = (JsonValue)node;
                if (value.GetValueKind() == JsonValueKind.Number) return Number(value);
                return value.ToJsonString(TextOptions);
        }
    }

    static readonly JsonSerializerOptions TextOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static string Quote(string key) => JsonValue.Create(key).ToJsonString(TextOptions);

    /// <summary>The shortest text that reads back as the same number; integers without a point.</summary>
    static string Number(JsonValue value)
    {
        if (value.TryGetValue<int>(out var i)) return i.ToString(CultureInfo.InvariantCulture);
        if (value.TryGetValue<long>(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        // Parsed numbers read as doubles; numbers the editor made may be floats, written as the float they are.
        if (value.TryGetValue<double>(out var d)) return d.ToString("R", CultureInfo.InvariantCulture);
        if (value.TryGetValue<float>(out var f)) return f.ToString("R", CultureInfo.InvariantCulture);
        return value.ToJsonString();
    }

    static List<KeyValuePair<string, JsonNode?>> Ordered(JsonObject o)
    {
        var list = o.ToList();
        return list.OrderBy(m => Rank(m.Key)).ToList(); // a stable sort: the rest keep their order
    }

    static int Rank(string key)
    {
        int i = Array.IndexOf(MemberOrder, key);
        return i < 0 ? MemberOrder.Length : i;
    }
}
