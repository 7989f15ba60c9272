using System.Text.Json;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>What --edit opens: a new level of a kind, a user level (saved back under its name), or a shipped
/// level as a copy (saved as NAME-copy unless --name says otherwise; the shipped files are never written).</summary>
public static class EditorLaunch
{
    public const string CopySuffix = "-copy";

    /// <summary>The document to edit, or null with <paramref name="error"/> saying why not.</summary>
    public static LevelDocument? Open(GameOptions options, LoadResult data, UserLevels user, string assetsDir, out string? error)
    {
        error = null;
        var asked = options.Edit ?? CommandLine.EditNew;
        try
        {
            if (asked == CommandLine.EditNew)
            {
                var name = options.EditName ?? user.NextFreeName(data.Levels.Keys.ToList());
                if ((error = NameTaken(name, data, user)) != null) return null;
                return new LevelDocument(NewLevels.Make(options.EditKind ?? LevelKind.Drawing, name), name);
            }
            // A shipped level's copy made before is edited again, never started afresh over the earlier changes.
            if (options.EditName == null && data.Levels.ContainsKey(asked) && user.Exists(asked + CopySuffix))
            {
                var again = OpenUserLevel(asked + CopySuffix, asked + CopySuffix, data, user, out error);
                return again == null ? null
                    : new LevelDocument(again.Tree, again.Name, again.Header) { Note = $"your copy {again.Name} exists already, so you are editing it" };
            }
            if (user.Exists(asked)) return OpenUserLevel(asked, options.EditName ?? asked, data, user, out error);
            if (data.Levels.TryGetValue(asked, out var shipped))
            {
                var name = options.EditName ?? asked + CopySuffix;
                if ((error = NameTaken(name, data, user)) != null) return null;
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

    /// <summary>One of the player's levels, saved back as <paramref name="saveAs"/>.</summary>
    static LevelDocument? OpenUserLevel(string name, string saveAs, LoadResult data, UserLevels user, out string? error)
    {
        error = null;
        // Checked as the game would load it, so a broken file is named with the loader's own words.
        var load = user.Load(data, name);
        if (load.Level == null)
        {
            error = $"your level {user.PathOf(name)} cannot be edited: {UserLevels.Describe(load.Errors)}";
            return null;
        }
        load.Level.Root.Engine?.Destroy(load.Level.Root);
        if (saveAs != name && (error = NameTaken(saveAs, data, user)) != null) return null;
        return Renamed(user.ReadText(name), name, saveAs);
    }

    // A shipped name would shadow the shipped level; an existing user level is only written over on purpose
    // (editing it by its own name), never by a new level or a copy started under its name.
    static string? NameTaken(string name, LoadResult data, UserLevels user)
    {
        if (data.Levels.ContainsKey(name) || data.Templates.ContainsKey(name)) return $"'{name}' is the name of a shipped level or template; choose another with --name";
        if (user.Exists(name)) return $"your level '{name}' exists already ({user.PathOf(name)}); --edit {name} edits it, or --name gives another name";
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
    public static Func<string?, PiecePose> TemplatePoses(string assetsDir)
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
