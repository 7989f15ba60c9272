using TamsorGames.Platform.Desktop;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class DesktopHelpersTests
{
    [Theory]
    [InlineData("Inter-Regular.ttf")]
    [InlineData("Inter-Bold.ttf")]
    public void InterFonts_ArePlainFilesBesideTheProgram_WithTheirLicence(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Fonts.FontFolder, file));
        Assert.True(bytes.Length > 100_000);
        // TrueType files start with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(Fonts.FontFolder, "Inter-LICENSE.txt")));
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

    public static TheoryData<int[], int[]> GlyphSets => new()
    {
        // Bold ASCII at the raster size: the set raylib's own atlas sizing left three glyphs out of.
        { Enumerable.Range(0, 95).Select(i => 40 + i % 37).ToArray(), Enumerable.Range(0, 95).Select(i => 60 + i % 41).ToArray() },
        // One glyph wider than all the others together would need.
        { new[] { 900, 10, 10, 10 }, new[] { 30, 90, 90, 90 } },
        { new[] { 0, 24 }, new[] { 0, 96 } }, // an empty image (a space) takes no room but still has its place
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void GlyphAtlas_PlacesEveryGlyphInside_WithPaddingBetween(int[] widths, int[] heights)
    {
        const int padding = 4;
        int n = widths.Length;
        var xs = new int[n];
        var ys = new int[n];
        GlyphAtlas.Layout(widths, heights, padding, xs, ys, out int width, out int height);
        Assert.True(System.Numerics.BitOperations.IsPow2(width));
        Assert.Equal(0, height % 32);
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(xs[i], padding, width - padding - widths[i]);
            Assert.InRange(ys[i], padding, height - padding - heights[i]);
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            for (int j = 0; j < i; j++)
            {
                bool apart = xs[j] + widths[j] + 2 * padding <= xs[i] || xs[i] + widths[i] + 2 * padding <= xs[j]
                    || ys[j] + heights[j] + 2 * padding <= ys[i] || ys[i] + heights[i] + 2 * padding <= ys[j];
                Assert.True(apart, $"glyphs {j} and {i} overlap");
            }
        }
        Assert.True((long)width * height <= 4 * area + 64L * width, $"{width}x{height} for {area} px of glyphs");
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
