using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>The levels a player made: <c>levels/NAME.json</c> under the data folder, in the shipped level
/// files' format. They are built on the shipped data with the same checks; a broken one is named and skipped,
/// never a reason for the game to stop.</summary>
public sealed class UserLevels
{
    public const string FolderName = "levels";
    /// <summary>The names the editor gives a level made without one: MyLevel01, MyLevel02, ...</summary>
    public const string DefaultNamePrefix = "MyLevel";

    static readonly Regex ValidName = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    readonly Storage storage;

    public UserLevels(Storage storage) { this.storage = storage ?? throw new ArgumentNullException(nameof(storage)); }

    public string Folder => Path.Combine(storage.DataFolder, FolderName);

    public string PathOf(string name) => Path.Combine(Folder, name + ".json");

    /// <summary>Null when <paramref name="name"/> can name a level file, else why not.</summary>
    public static string? NameProblem(string? name) =>
        name != null && ValidName.IsMatch(name) ? null
            : $"{MessageText.Quote(name)} cannot name a level: use 1 to 64 letters, digits, '-' or '_'";

    /// <summary>The names of the level files in the folder, in ordinal order.</summary>
    public IReadOnlyList<string> Names() =>
        storage.ListFiles(Folder)
            .Where(p => p.EndsWith(".json", StringComparison.Ordinal))
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .Where(n => NameProblem(n) == null)
            .Order(StringComparer.Ordinal)
            .ToList();

    public bool Exists(string name) => NameProblem(name) == null && File.Exists(PathOf(name));

    /// <summary>The first of MyLevel01, MyLevel02, ... that names no user level and none of <paramref name="taken"/>.</summary>
    public string NextFreeName(ICollection<string>? taken = null)
    {
        for (int n = 1; ; n++)
        {
            var name = $"{DefaultNamePrefix}{n:D2}";
            if (!Exists(name) && (taken == null || !taken.Contains(name))) return name;
        }
    }

    /// <summary>The file's text; IOException or UnauthorizedAccessException when it cannot be read (regular
    /// files of at most the data file limit only).</summary>
    public string ReadText(string name) => storage.ReadAllText(PathOf(name), RegularFile.DataFileLimit);

    /// <summary>Builds the named user level on <paramref name="data"/>.</summary>
    public LevelLoad Load(LoadResult data, string name)
    {
        var path = PathOf(name);
        string text;
        try { text = ReadText(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LevelLoad(null, new[] { new DataError(path, "$", $"cannot read the file: {e.Message}") });
        }
        var load = data.LoadLevel(text, path);
        if (load.Level == null || load.Level.Name == name) return load;
        // The file name is how the player finds the level again, so it must be the level's name too.
        load.Level.Root.Engine?.Destroy(load.Level.Root);
        return new LevelLoad(null, new[] { new DataError(path, "$.name", $"the level is named '{load.Level.Name}', not '{name}' like its file") });
    }

    /// <summary>Every user level that builds; each one that does not is named in one warning and skipped.</summary>
    public IReadOnlyDictionary<string, LevelData> LoadAll(LoadResult data)
    {
        var levels = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        foreach (var name in Names())
        {
            var load = Load(data, name);
            if (load.Level != null) levels[name] = load.Level;
            else Log.Warning($"The level {PathOf(name)} is skipped: {Describe(load.Errors)}");
        }
        return levels;
    }

    /// <summary>The first error of a refused level, and how many more there are.</summary>
    public static string Describe(IReadOnlyList<DataError> errors)
    {
        if (errors.Count == 0) return "no reason given";
        var e = errors[0];
        var more = errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "";
        return $"{e.JsonPath}: {e.Message}{more}";
    }

    /// <summary>Writes the level atomically (a crash leaves the old file or the new one, whole).</summary>
    public void Save(string name, JsonObject level, string? header = null)
    {
        var problem = NameProblem(name);
        if (problem != null) throw new ArgumentException(problem, nameof(name));
        storage.CreateDirectory(Folder);
        storage.WriteAllTextAtomic(PathOf(name), LevelWriter.Write(level, header));
    }

    public void Delete(string name)
    {
        if (Exists(name)) storage.DeleteFile(PathOf(name));
    }
}
