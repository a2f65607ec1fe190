/*
 * Checks that ValueFormat writes a long exactly as string.Format does in the invariant culture,
 * using that method as the reference instead of fixed texts. A format is parsed once and then
 * written into a caller's buffer, which also has to fail when too short.
 */
using System.Globalization;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI;

public class ValueFormats
{
    // string.Format in the invariant culture is the reference, for each value.
    [Theory]
    [InlineData("{0}")]
    [InlineData("{0}%")]
    [InlineData("LEVEL {0}")]
    [InlineData("{0} / {0}")]
    [InlineData("x{0:N0}y")]
    [InlineData("{0:D6}")]
    [InlineData("[{0,6}]")]
    [InlineData("[{0,-6}]")]
    [InlineData("[{0,3:N0}]")]
    [InlineData("{{{0}}} {{}}")]
    [InlineData("no value")]
    [InlineData("")]
    public void WritesWhatStringFormatWrites(string format)
    {
        var parsed = ValueFormat.Parse(format);
        foreach (var value in new[] { 0L, 7L, -42L, 1234567L, long.MinValue, long.MaxValue })
        {
            // The longest result is long.MinValue in "{0} / {0}": 20 + 3 + 20 = 43 characters, so
            // 64 suffice.
            var buffer = new char[64];
            Assert.True(parsed.TryWrite(buffer, value, out var written));
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, value), new string(buffer, 0, written));
        }
    }

    [Theory]
    [InlineData("LEVEL {0}")]
    [InlineData("[{0,8}]")]
    [InlineData("[{0,-8}]")]
    public void FitsExactlyTheLengthItWrites(string format)
    {
        var parsed = ValueFormat.Parse(format);
        var expected = string.Format(CultureInfo.InvariantCulture, format, 42L);

        // Padding counts too: "[{0,8}]" needs 10 characters for 42, so 9 must fail.
        Assert.False(parsed.TryWrite(new char[expected.Length - 1], 42L, out _));
        var exact = new char[expected.Length];
        Assert.True(parsed.TryWrite(exact, 42L, out var written));
        Assert.Equal(expected, new string(exact, 0, written));
    }

    [Theory]
    [InlineData("{1} broken")]
    [InlineData("{0")]
    [InlineData("0}")]
    [InlineData("{x}")]
    [InlineData("{0,wide}")]
    public void RejectsWhatStringFormatRejects(string format)
    {
        // Confirms that the reference rejects the format too. ValueFormat has to throw while
        // parsing, before a value is written.
        Assert.Throws<FormatException>(() => string.Format(CultureInfo.InvariantCulture, format, 1L));
        Assert.Throws<FormatException>(() => ValueFormat.Parse(format));
    }
}
