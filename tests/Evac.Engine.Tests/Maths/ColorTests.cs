/*
 * Tests the colour type: parsing and writing its hex form, blending, changing alpha, and its text
 * form. Parsing comes as a throwing method and a Try method, and both are given the same inputs so
 * that they cannot drift apart.
 */
using System.Globalization;
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128f / 255f)]
    [InlineData("#1A2b3C4d", 0x1A / 255f, 0x2B / 255f, 0x3C / 255f, 0x4D / 255f)]
    public void FromHexReadsSixAndEightDigitForms(string hex, float r, float g, float b, float a)
    {
        // Each pair of digits is divided by 255, so 80 becomes 128/255, slightly more than a half,
        // and FF becomes exactly 1. Without a fourth pair alpha is 1.
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
        Assert.True(Color.TryFromHex(hex, out var parsed));
        // A length of 7 is the '#' and six digits. Writing gives eight upper-case digits, so
        // "#ff8000" comes back as "#FF8000FF".
        Assert.Equal(hex.Length == 7 ? hex.ToUpperInvariant() + "FF" : hex.ToUpperInvariant(), parsed.ToHex());
    }

    /// <summary>
    /// Checking the length is not enough: "#0x1234" and "#-FFFFF" have the right seven characters
    /// and fail only because x and the minus sign are not hex digits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]       // no '#'
    [InlineData("FF800000")]
    [InlineData("#FF800")]       // 5 digits
    [InlineData("#FF80000")]     // 7 digits
    [InlineData("#FF8000000")]   // 9 digits
    [InlineData("#GG8000")]
    [InlineData("#0x1234")]
    [InlineData("#-FFFFF")]
    [InlineData(" #FF8000")]
    [InlineData("#FF8000 ")]
    [InlineData("red")]
    public void BadHexIsRefusedClearly(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out var color));
        Assert.Equal(Color.Clear, color);
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        // A null input is formatted as empty text, so the message then has to contain just the two
        // quotes.
        Assert.Contains($"\"{hex}\"", error.Message);
        Assert.Contains("#RRGGBB", error.Message);
    }

    [Fact]
    public void LerpAlphaAndText()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The factor 7 is limited to 1. Otherwise the channels would run far beyond white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 7f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal(0f, Color.Clear.a);
        Assert.Equal("#FF000000", Color.Red.WithAlpha(-1f).ToHex());   // channels clamped for the hex form

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, so text that followed the current culture would read
            // "1,000" here. The old culture is put back in the finally block even if the assertion
            // fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
