/*
 * Feeds argument arrays to CommandLine.Parse and checks which of its two results comes back:
 * Options for a good line, or Error with Options null for a bad one. Errors are compared by their
 * beginning, so they must open with the option or argument at fault, and they must stay on one
 * line. No engine is started here.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        // Mixes both ways of giving a value, "--screenshot-at=1.5" and "--seconds 2.5". Parsing
        // accepts --headless beside --screenshot and --capture; that clash is refused later, when
        // the host runs.
        var r = CommandLine.Parse(new[]
        {
            "--headless", "--seconds", "2.5", "--data-dir", "D", "--log-level", "warning", "--assets", "A", "--check-data",
            "--window", "720x1280", "--screenshot", "s.png", "--screenshot-at=1.5", "--dev", "--level", "4", "--autoplay", "--levels", "3",
            "--play", "TestScene3D", "--fps", "--capture", "frames",
        });
        Assert.Null(r.Error);
        var o = r.Options.Must();
        Assert.True(o.Headless && o.CheckData && o.Dev && o.Autoplay && !o.Help);
        Assert.Equal((2.5, "D", LogLevel.Warning, "A"), (o.Seconds, o.DataDir, o.LogLevel, o.AssetsDir));
        Assert.Equal((720, 1280, "s.png", 1.5), (o.WindowWidth, o.WindowHeight, o.ScreenshotFile, o.ScreenshotAt));
        Assert.Equal((4, 3, "frames"), (o.Level, o.Levels, o.CaptureDir));
        Assert.Equal(("TestScene3D", true), (o.Play, o.Fps));
        // Given counts options and not their values: the 25 or so strings above hold 16 options.
        Assert.Equal(16, o.Given.Count);
    }

    [Fact]
    public void EditorOptions_AreRead()
    {
        var r = CommandLine.Parse(new[] { "--edit", "new", "--kind", "rope", "--name", "Mine", "--data-dir", "D" });
        Assert.Null(r.Error);
        Assert.Equal(("new", LevelKind.Rope, "Mine"), (r.Options.Must().Edit, r.Options.Must().EditKind, r.Options.Must().EditName));
    }

    [Theory]
    [InlineData("--log-level error", LogLevel.Error)]
    [InlineData("--log-level assert", LogLevel.Assert)]
    [InlineData("--log-level=INFO", LogLevel.Info)]
    [InlineData("--log-level debug", LogLevel.Debug)]
    public void LogLevels_AreNamed(string args, LogLevel level) =>
        Assert.Equal(level, CommandLine.Parse(args.Split(' ')).Options.Must().LogLevel);

    /// <summary>
    /// Each row is split at spaces, so no value here can contain one. "--seconds --headless" shows
    /// that a following option is not taken as the value, whereas "-1" is taken and then refused as
    /// a number. "--data-dir=" gives an empty value, which is a different error from giving none.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless stray", "unexpected argument 'stray'")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds --headless", "--seconds needs a value")]
    [InlineData("--seconds abc", "--seconds: 'abc' is not")]
    [InlineData("--seconds -1", "--seconds: '-1' is not")]
    [InlineData("--seconds NaN", "--seconds: 'NaN' is not")]
    [InlineData("--data-dir=", "--data-dir: needs a folder")]
    [InlineData("--log-level loud", "--log-level: 'loud' is not")]
    [InlineData("--window 540", "--window: '540' is not")]
    [InlineData("--window 0x960", "--window: '0x960' is not")]
    [InlineData("--level 0", "--level: '0' is not")]
    [InlineData("--levels 1.5", "--levels: '1.5' is not")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--capture=", "--capture: needs a folder")]
    [InlineData("--edit new", "--edit new needs --kind drawing or --kind rope")]
    [InlineData("--edit new --kind maze", "--kind: 'maze' is not one of drawing, rope")]
    [InlineData("--edit Level03 --kind rope", "--kind goes with --edit new")]
    [InlineData("--name Mine", "--name goes with --edit")]
    [InlineData("--edit Level03 --name ../up", "--name: '../up' cannot name a level")]
    [InlineData("--edit Level03 --headless", "--edit opens the editor in the window; it cannot be used with --headless")]
    public void BadCommandLine_GivesAOneLineError(string args, string error)
    {
        var r = CommandLine.Parse(args.Split(' '));
        Assert.Null(r.Options);
        Assert.StartsWith(error, r.Error);
        Assert.DoesNotContain('\n', r.Error.Must());
    }

    /// <summary>
    /// The value is a parameter of its own because it contains a space, at which the split used
    /// above would cut it. Printed raw, its escape sequence would act on the terminal and its line
    /// break would begin a second line that looks like another error. The expected text holds a
    /// visible backslash and letters instead.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "1\u001b[2J\nerror: forged", "--seconds: '1\\u001b[2J\\nerror: forged' is not")]
    [InlineData("--bogus\t", null, "unknown option '--bogus\\t'")]
    [InlineData("stray\r", null, "unexpected argument 'stray\\r'")]
    public void ControlCharactersInTheCommandLine_AreEscapedInTheError(string arg, string? value, string error)
    {
        var r = CommandLine.Parse(value == null ? new[] { arg } : new[] { arg, value });
        Assert.StartsWith(error, r.Error);
        Assert.DoesNotContain(r.Error.Must(), char.IsControl);
    }

    [Fact]
    public void AVeryLongValue_IsShortenedInTheError_ToItsStartAndEnd()
    {
        var value = "1" + new string('x', 100_000) + "end";
        var r = CommandLine.Parse(new[] { "--level", value });
        Assert.StartsWith("--level: '1xxx", r.Error);
        // The count is of the whole value: 1 + 100,000 + 3 = 100,004 characters.
        Assert.Contains("...(100004 characters)...", r.Error);
        Assert.Contains("xxxend' is not a level number", r.Error);
        Assert.InRange(r.Error.Must().Length, 0, 300);
    }

    [Fact]
    public void Usage_ListsEveryOption()
    {
        // The two spaces before and the one after pin the whole entry, so "--level N" cannot be
        // satisfied by the entry for "--levels K".
        foreach (var name in new[] { "--headless", "--seconds S", "--data-dir DIR", "--log-level LEVEL", "-h, --help", "--version", "--write-icon FILE", "--assets DIR", "--check-data",
                     "--window WxH", "--screenshot FILE", "--screenshot-at T", "--dev", "--level N", "--autoplay", "--levels K" })
            Assert.Contains("  " + name + " ", CommandLine.Usage);
    }
}
