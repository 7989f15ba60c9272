using System.Text.Json;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>--prove: proves one level (a shipped level, one of the player's own, or a level file), or every
/// level of the catalogue, and prints one line per level. Exit 0 when every level is proven, 1 when one is not
/// or the data cannot be used, 2 when the level named cannot be found.</summary>
public sealed class ProveCommand
{
    readonly string assets;
    readonly GameOptions options;
    readonly TextWriter output, error;

    public ProveCommand(string assets, GameOptions options, TextWriter output, TextWriter error)
    {
        this.assets = assets;
        this.options = options;
        this.output = output;
        this.error = error;
    }

    public int Run()
    {
        var engine = GameHost.CreateEngine(options);
        // The replays' engines log as this one does: the levels' own information lines would bury the verdicts.
        engine.Log.Filter = options.LogLevel ?? LogLevel.Warning;
        var data = DataLoader.Load(engine, assets);
        if (!data.Succeeded)
        {
            foreach (var e in data.Errors) error.WriteLine(e.ToString());
            error.WriteLine($"The levels cannot be proven: {data.Errors.Count} error(s) in the game data.");
            return GameHost.DataErrorExitCode;
        }
        var prove = options.Prove ?? "";
        var targets = prove.Length == 0 ? CatalogueLevels(data) : Named(engine, data, prove);
        if (targets == null) return GameHost.UsageExitCode;
        int trials = options.Trials ?? LevelProof.DefaultTrials, unproven = 0;
        foreach (var (level, text) in targets)
        {
            var result = LevelProof.Prove(assets, text, level, trials, options.JitterPercent);
            output.WriteLine(result);
            if (!result.Proven) unproven++;
        }
        if (unproven > 0) error.WriteLine($"{unproven} of {targets.Count} level(s) not proven.");
        return unproven == 0 ? 0 : GameHost.DataErrorExitCode;
    }

    /// <summary>Every level the catalogue plays, once each, in the order it first plays them.</summary>
    List<(LevelData, string)> CatalogueLevels(LoadResult data)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<(LevelData, string)>();
        if (data.Catalogue is not LevelExecutioner catalogue) return levels;
        foreach (var group in catalogue.LevelGroups)
            foreach (var template in group.Levels)
                if (template != null && seen.Add(template.SceneObject.Name) && data.Levels.TryGetValue(template.SceneObject.Name, out var level))
                    levels.Add(Shipped(level));
        return levels;
    }

    (LevelData, string) Shipped(LevelData level) =>
        (level, LevelProof.Renamed(File.ReadAllText(Path.Combine(assets, level.File)), level.Name, level.Name + "-proven"));

    /// <summary>The level <paramref name="name"/> names: a level file, a shipped level or one of the player's
    /// own, in that order; null (with the reason written) when there is none or it cannot be built.</summary>
    List<(LevelData, string)>? Named(Engine engine, LoadResult data, string name)
    {
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Contains(Path.DirectorySeparatorChar))
            return FromFile(data, name);
        if (data.Levels.TryGetValue(name, out var shipped)) return new() { Shipped(shipped) };
        if (engine.Storage != null)
        {
            var user = new UserLevels(engine.Storage);
            if (user.Exists(name))
            {
                var load = user.Load(data, name);
                if (load.Level == null) return Refused(user.PathOf(name), load.Errors);
                return new() { (load.Level, user.ReadText(name)) };
            }
        }
        error.WriteLine($"error: --prove: there is no level {MessageText.Quote(name)} among the shipped levels or yours");
        return null;
    }

    List<(LevelData, string)>? FromFile(LoadResult data, string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --prove: {MessageText.Quote(file)} cannot be read: {e.Message}");
            return null;
        }
        // A copy of a shipped level keeps its name; it is built beside the shipped one under another.
        var name = NameIn(text);
        var shipped = name != null && data.Levels.ContainsKey(name) ? name : null;
        if (shipped != null) text = LevelProof.Renamed(text, shipped, shipped + "-proven");
        var load = data.LoadLevel(text, file);
        if (load.Level == null) return Refused(file, load.Errors);
        return new() { (shipped != null ? load.Level with { Name = shipped } : load.Level, text) };
    }

    List<(LevelData, string)>? Refused(string file, IReadOnlyList<DataError> errors)
    {
        foreach (var e in errors) error.WriteLine(e.ToString());
        error.WriteLine($"error: --prove: the level {MessageText.Quote(file)} cannot be built ({errors.Count} error(s))");
        return null;
    }

    static string? NameIn(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : null;
        }
        catch (JsonException) { return null; }
    }
}
