using System.Text.Json;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>What --edit opens: a new level of a kind, a user level (saved back under its name), or a shipped
/// level as a copy (saved as NAME-copy unless --name says otherwise; the shipped files are never written).</summary>
public static class EditorLaunch
{
    public const string CopySuffix = "-copy";

    /// <summary>The document to edit, or null with <paramref name="error"/> saying why not.</summary>
    public static LevelDocument Open(GameOptions options, LoadResult data, UserLevels user, string assetsDir, out string error)
    {
        error = null;
        var asked = options.Edit;
        try
        {
            if (asked == CommandLine.EditNew)
            {
                var name = options.EditName ?? user.NextFreeName(data.Levels.Keys.ToList());
                if ((error = NameTaken(name, data, user, newLevel: true)) != null) return null;
                return new LevelDocument(NewLevels.Make(options.EditKind ?? LevelKind.Drawing, name), name);
            }
            if (user.Exists(asked))
            {
                var text = user.ReadText(asked);
                var name = options.EditName ?? asked;
                if (name != asked && (error = NameTaken(name, data, user, newLevel: true)) != null) return null;
                return Renamed(text, asked, name);
            }
            if (data.Levels.TryGetValue(asked, out var shipped))
            {
                var name = options.EditName ?? asked + CopySuffix;
                if ((error = NameTaken(name, data, user, newLevel: false)) != null) return null;
                return Renamed(File.ReadAllText(Path.Combine(assetsDir, shipped.File)), shipped.Name, name);
            }
            error = $"there is no level '{asked}'; the shipped levels are {string.Join(", ", data.Levels.Keys.Order(StringComparer.Ordinal))}"
                + (user.Names().Count > 0 ? $", and yours are {string.Join(", ", user.Names())}" : "");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"the level '{asked}' cannot be read: {e.Message}";
            return null;
        }
    }

    // A shipped name would shadow the shipped level; an existing user level is only written over on purpose
    // (editing it by its own name), never by starting a new level or a copy under its name by accident.
    static string NameTaken(string name, LoadResult data, UserLevels user, bool newLevel)
    {
        if (data.Levels.ContainsKey(name) || data.Templates.ContainsKey(name)) return $"'{name}' is the name of a shipped level or template; choose another with --name";
        if (newLevel && user.Exists(name)) return $"your level '{name}' exists already ({user.PathOf(name)}); --edit {name} edits it";
        return null;
    }

    /// <summary>The level's tree under another name: its own name, and the paths inside it that start with it.</summary>
    static LevelDocument Renamed(string text, string oldName, string name)
    {
        var tree = LevelDocument.ParseTree(text);
        if (oldName != name)
        {
            var renamedText = LevelWriter.Write(tree);
            tree = LevelDocument.ParseTree(RenamePaths(renamedText, oldName, name));
            tree["name"] = name;
        }
        return new LevelDocument(tree, name, LevelDocument.HeaderOf(text));
    }

    // References inside a level name its objects by a path from its root ("Rope01/HandPlane/BackHand").
    static string RenamePaths(string text, string oldName, string name) =>
        text.Replace($"\"{oldName}/", $"\"{name}/", StringComparison.Ordinal).Replace($"\"{oldName}:", $"\"{name}:", StringComparison.Ordinal);

    /// <summary>The pose of every template's root as its file sets it (copies that set no pose stand so).</summary>
    public static Func<string, PiecePose> TemplatePoses(string assetsDir)
    {
        var poses = new Dictionary<string, PiecePose>(StringComparer.Ordinal);
        var folder = Path.Combine(assetsDir, DataLoader.TemplatesFolder);
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFiles(folder, "*.json"))
            {
                try { poses[Path.GetFileNameWithoutExtension(file)] = LevelEditor.PoseIn(LevelDocument.ParseTree(File.ReadAllText(file)), PiecePose.Identity); }
                catch (Exception e) when (e is IOException or JsonException or InvalidOperationException) { /* the loader has reported it already */ }
            }
        return name => name != null && poses.TryGetValue(name, out var p) ? p : PiecePose.Identity;
    }
}
