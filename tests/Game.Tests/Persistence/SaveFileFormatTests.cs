/*
 * Writes a save record with SaveFileFormat, checks the exact shape of the text, and reads it back
 * to the same level and float bits, with no repairs reported.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace TamsorGames.Tests;

public class SaveFileFormatTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(10.5f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    [InlineData(16777217f)]
    [InlineData(3.4028235e38f)]
    [InlineData(1.4e-45f)]
    [InlineData(-2.5f)]
    public void Counts_AreDecimalNumbers_ThatReadBackToTheSameFloat(float value)
    {
        var record = new SaveDataContainer { currentLevel = int.MaxValue, CashCount = value, DiamondCount = value, GoldCount = value };
        var text = SaveFileFormat.Write(record);

        // Digits are required on both sides of the point, so zero must be written as 0.0, and an
        // exponent needs its sign.
        var number = @"-?[0-9]+\.[0-9]+(E[+-][0-9]+)?";
        Assert.Matches(new Regex($"^{{\"currentLevel\":2147483647,\"CashCount\":{number},\"DiamondCount\":{number},\"GoldCount\":{number}}}$"), text);
        var read = SaveFileFormat.Read(text);
        Assert.Empty(read.Repairs);
        Assert.Equal(int.MaxValue, read.Record.Must().currentLevel);
        // Comparing bits allows no rounding at all, even for 1.4e-45, the smallest positive float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.Record.Must().GoldCount));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.Record.Must().CashCount));
    }
}
