using TamsorGames.Platform;
using TamsorGames.Platform.Desktop;
using Xunit;

namespace TamsorGames.Tests.UI;

public class WindowFitTests
{
    static readonly WindowFit.Screen Laptop = new(0, 0, 1366, 768), Tall = new(1366, 0, 1200, 1920);

    [Theory]
    // remembered (x y w h, or "-"), the window's place and size
    [InlineData("-", "485 32 396 704")]                        // 540 x 960 shrunk to the 768-pixel screen, portrait kept
    [InlineData("100 50 300 560", "100 50 300 560")]           // a remembered place and size that fit
    [InlineData("1200 700 300 560", "1066 208 300 560")]       // hanging off the bottom right: moved onto the screen
    [InlineData("-90000 99999999 0 2000000000", "485 32 396 704")]  // off every screen, zero and huge: the default
    [InlineData("200 100 2000 3000", "200 64 469 704")]        // too large for the screen: shrunk to it, its shape kept, moved up onto it
    [InlineData("1400 500 540 960", "1400 500 540 960")]       // on the second, taller screen: kept there
    [InlineData("10 10 100 100", "10 10 396 704")]             // below the minimum: the size asked for
    public void TheWindowFitsTheScreenItOpensOn(string remembered, string expected)
    {
        WindowPlacement? saved = remembered == "-" ? null : Parse(remembered);
        var fit = WindowFit.Fit(540, 960, saved, new[] { Laptop, Tall }, current: 0);
        Assert.Equal(Parse(expected), fit);
    }

    static WindowPlacement Parse(string s)
    {
        var v = s.Split(' ').Select(int.Parse).ToArray();
        return new WindowPlacement(v[0], v[1], v[2], v[3]);
    }
}
