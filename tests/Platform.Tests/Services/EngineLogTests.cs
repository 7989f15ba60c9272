using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public class EngineLogTests
{
    [Fact]
    public async Task Messages_GoToTheLogOfTheEngineOfTheirOwnFlow_AndAnEngineMadeThereStartsWithIt()
    {
        using var bothMade = new Barrier(2);
        CaptureLogSink Run(string name)
        {
            var sink = new CaptureLogSink();
            var engine = new Engine();
            engine.Log.SetSink(sink);
            bothMade.SignalAndWait(); // both engines exist before either logs
            Log.Warning(name);
            var inner = new Engine(); // made here: logs where this code logs, then on its own
            Log.Info(name + " inner");
            inner.Log.SetSink(null);
            Log.Info("dropped");
            engine.Frame(0.01f);      // stepping the first engine makes it current again
            Log.Error(name + " again");
            return sink;
        }
        var sinks = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));
        foreach (var (sink, name) in sinks.Zip(new[] { "a", "b" }))
            Assert.Equal(new[] { (LogLevel.Warning, name), (LogLevel.Info, name + " inner"), (LogLevel.Error, name + " again") }, sink.Entries);
    }
}
