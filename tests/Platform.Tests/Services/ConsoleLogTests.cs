/*
 * Checks which console stream receives each log level, and that warnings and errors carry a prefix
 * while information does not. The process-wide console writers are swapped for string writers and
 * put back in a finally block.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public class ConsoleLogTests
{
    [Fact]
    public void InformationGoesToStandardOutput_EverythingElseToStandardError()
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var sink = new ConsoleLogSink();
            sink.Write(LogLevel.Info, "level 1 won");
            sink.Write(LogLevel.Warning, "save file kept");
            sink.Write(LogLevel.Error, "no catalogue");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Line endings are normalised because WriteLine ends lines differently on Windows.
        Assert.Equal("level 1 won\n", stdout.ToString().Replace("\r\n", "\n"));
        Assert.Equal("[warning] save file kept\n[error] no catalogue\n", stderr.ToString().Replace("\r\n", "\n"));
    }
}
