using TamsorGames.Platform.Desktop;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class DesktopHelpersTests
{
    [Theory]
    [InlineData("Inter-Regular.ttf")]
    [InlineData("Inter-Bold.ttf")]
    public void InterFonts_AreReadFromTheFontPackageWithoutLoadingIt(string file)
    {
        var bytes = InterFontResource.TryRead(InterFontResource.DefaultPath, file, out var error);
        Assert.True(bytes != null, error);
        Assert.True(bytes.Length > 100_000);
        // TrueType files start with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Avalonia.Fonts.Inter");
    }

    [Fact]
    public void MissingOrBrokenFontSources_GiveAReason_NotAnException()
    {
        Assert.Null(InterFontResource.TryRead(InterFontResource.DefaultPath, "Nope.ttf", out var notThere));
        Assert.Contains("not in the resource", notThere);

        Assert.Null(InterFontResource.TryRead("/nonexistent/fonts.dll", "Inter-Regular.ttf", out var missing));
        Assert.Contains("missing", missing);

        var junk = Path.Combine(Path.GetTempPath(), $"junk-{Guid.NewGuid():N}.dll");
        File.WriteAllBytes(junk, new byte[] { 1, 2, 3, 4, 5 });
        try
        {
            Assert.Null(InterFontResource.TryRead(junk, "Inter-Regular.ttf", out var broken));
            Assert.False(string.IsNullOrEmpty(broken));
        }
        finally { File.Delete(junk); }
    }

    [Theory]
    [InlineData("Level 12: Try again!", false, false)]
    [InlineData("~", false, false)]          // the last printable ASCII character
    [InlineData("\u00A0", false, true)]      // the no-break space is the first beyond
    [InlineData("Zürich – café ✓ Łódź €", false, true)]
    [InlineData("Zürich – café ✓ Łódź €", true, false)]
    public void Fonts_StartWithAscii_AndAnyTextBeyondItNeedsTheWholeSet(string text, bool haveWholeSet, bool needs)
    {
        Assert.Equal(needs, Fonts.NeedsWholeSet(text, haveWholeSet));
        var whole = Fonts.WholeCodepoints();
        foreach (var c in text) Assert.Contains(c, whole);
        Assert.Equal(Enumerable.Range(32, 95), Fonts.AsciiCodepoints());
    }

    [Theory]
    [InlineData(60f, 0.0009f, true)]   // no vsync: frames as fast as the machine goes
    [InlineData(60f, 0.0166f, false)]  // vsync at 60 Hz
    [InlineData(144f, 0.0069f, false)] // vsync on a fast display keeps its own rate
    [InlineData(0f, 0.002f, true)]     // unknown refresh rate counts as 60 Hz
    public void FramePacer_CapsOnlyWhenVsyncDoesNotPace(float refresh, float frame, bool caps)
    {
        var pacer = new FramePacer(refresh);
        bool capped = false;
        for (int i = 0; i < FramePacer.SampleFrames + 10; i++) capped |= pacer.Sample(frame);
        Assert.Equal(caps, capped);
        Assert.True(pacer.Decided);
    }
}
