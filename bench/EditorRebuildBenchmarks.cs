using BenchmarkDotNet.Attributes;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;

namespace TamsorGames.Bench;

/// <summary>What the level editor pays for every change it makes: the level built again from its tree's text
/// with the loader's checks (the model's check and the new template the window shows), and the built
/// template destroyed again as the editor does once the next one is shown.</summary>
[MemoryDiagnoser]
public class EditorRebuildBenchmarks
{
    [Params("Level03", "Rope06")]
    public string Level = "";

    LoadResult data = null!; // made by the set-up, before any benchmark runs
    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine();
        engine.Log.SetSink(null);
        data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
        if (!data.Succeeded) throw new InvalidOperationException(string.Join("\n", data.Errors));
        var tree = LevelDocument.ParseTree(File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", Level + ".json")));
        text = LevelWriter.Write(tree).Replace($"\"{Level}", $"\"{Level}-copy");
    }

    [Benchmark]
    public void BuildFromTreeText()
    {
        var load = data.LoadLevel(text, "edited");
        if (load.Level == null) throw new InvalidOperationException(UserLevels.Describe(load.Errors));
        load.Level.Root.Engine.Destroy(load.Level.Root);
    }
}
