/*
 * Checks how ConsoleLogSink splits messages over two writers: Info goes bare to the first, Warning
 * and Error to the second behind a lower-case tag, with line ends evened out for Windows.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public class ConsoleLogTests
{
    [Fact]
    public void InformationGoesToStandardOutput_EverythingElseToStandardError()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var sink = new ConsoleLogSink(stdout, stderr);
        sink.Write(LogLevel.Info, "level 1 won");
        sink.Write(LogLevel.Warning, "save file kept");
        sink.Write(LogLevel.Error, "no catalogue");
        Assert.Equal("level 1 won\n", stdout.ToString().Replace("\r\n", "\n"));
        Assert.Equal("[warning] save file kept\n[error] no catalogue\n", stderr.ToString().Replace("\r\n", "\n"));
    }
}
