using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>--prove judges a level by what its scripts do when replayed, never by what the file claims.</summary>
public sealed class ProveCommandTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tamsor-prove-" + Guid.NewGuid().ToString("N"));

    public ProveCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    // Level03: one enemy beside an innocent. Its solution drops a short line on the enemy; its failure a long
    // one over both.
    const string Short = """{ "drag": [[680, 1000], [880, 1000]], "seconds": 0.3 }""";
    const string Long = """{ "drag": [[200, 1000], [880, 1000]], "seconds": 0.97 }""";
    const string Nothing = """{ "wait": 0.1 }""";

    [Theory]
    [InlineData(Short, Long, 0, "Level03: solution won, failure lost, jitter 3/3")]
    [InlineData(Long, Long, 1, "Level03: solution lost, failure lost, jitter 0/3")] // cannot be won with it
    [InlineData(Short, Short, 1, "Level03: solution won, failure won, jitter 3/3")] // cannot be lost with it
    [InlineData(Nothing, Long, 1, "Level03: solution no verdict")] // no stroke, no drop: no verdict at all
    public void ALevelFile_IsProvenOnlyWhenItsScriptsDoWhatTheyClaim(string solution, string failure, int exit, string line)
    {
        string Script(string first) => $$"""[{{first}}, { "wait": 0.5 }, { "click": "check" }, { "wait": 1 }]""";
        var shipped = File.ReadAllText(Path.Combine(GameHost.DefaultAssetsDir, "levels", "Level03.json"));
        int at = shipped.IndexOf("\"solution\"", StringComparison.Ordinal);
        var text = shipped[..at] + $"\"solution\": {Script(solution)},\n  \"failure\": {Script(failure)}\n}}\n";
        var file = Path.Combine(folder, "Level03.json");
        File.WriteAllText(file, text);

        var (code, output, error) = Prove(file, "--trials", "3");

        Assert.True(exit == code, output + error);
        Assert.StartsWith(line, output);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AnUnknownLevel_IsNamed_AndExits2()
    {
        var (code, output, error) = Prove("NoSuchLevel");
        Assert.Equal(GameHost.UsageExitCode, code);
        Assert.Empty(output);
        Assert.Contains("'NoSuchLevel'", error);
    }

    (int Code, string Output, string Error) Prove(params string[] args)
    {
        var parsed = CommandLine.Parse(new[] { "--prove" }.Concat(args).Concat(new[] { "--data-dir", folder }).ToList());
        Assert.Null(parsed.Error);
        var output = new StringWriter();
        var error = new StringWriter();
        var caller = new Engine();
        caller.Log.SetSink(null);
        int code = new ProveCommand(GameHost.DefaultAssetsDir, parsed.Options.Must(), output, error).Run();
        return (code, output.ToString(), error.ToString());
    }
}
