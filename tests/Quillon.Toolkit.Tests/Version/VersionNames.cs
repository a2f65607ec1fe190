/*
 * Pins down how version numbers and source names are turned into a numeric code and text. Each
 * test fills a VersionData in memory and compares its getters with literal results, so no file or
 * scene is needed. The long name extends the short one with the build, and the full debug version
 * joins the long name, cloud build and source with hyphens. One test changes the thread's culture
 * and has to put it back.
 */
using System.Globalization;

namespace Quillon.Toolkit.Tests.Version;

public class VersionNames
{
    [Fact]
    public void ANewAssetIsVersionZeroPointOnePointOneOfALocalBuild()
    {
        var version = new VersionData();

        // The code is major × 1,000,000 + minor × 1,000 + build, here 0 + 1,000 + 1.
        Assert.Equal(1001, version.GetVersionCode());
        Assert.Equal("0.1", version.GetVersionName());
        Assert.Equal("0.1.1", version.GetVersionLongName());
        Assert.Equal("local-unknown", version.GetSourceVersion());
        Assert.Equal("0.1.1-0-local-unknown", version.GetFullDebugVersion());
    }

    /// <summary>
    /// In the third row 1,000,000 + 1,000,000 + 12,345 gives 2012345, the same code as version
    /// 2.12.345, so codes are unique only while minor and build stay within 0 to 999. For major
    /// 2148 the sum 2,148,001,001 less 2^32 gives -2146966295. With major -1 the sum is -1,000,000
    /// + 2,003 = -997997.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 45, "local", "unknown", 1002003, "1.2", "1.2.3", "local-unknown", "1.2.3-45-local-unknown")]
    [InlineData(10, 0, 0, 0, "main", "9f3c2a1", 10000000, "10.0", "10.0.0", "main-9f3c2a1", "10.0.0-0-main-9f3c2a1")]
    // Minor and build above 999 spill into the next digit group of the code; the names keep the numbers whole, ungrouped.
    [InlineData(1, 1000, 12345, 1234567, "release/1.x", "abc", 2012345, "1.1000", "1.1000.12345", "release/1.x-abc", "1.1000.12345-1234567-release/1.x-abc")]
    // The code is 32-bit: a major of 2148 wraps below zero.
    [InlineData(2148, 1, 1, 0, "local", "unknown", -2146966295, "2148.1", "2148.1.1", "local-unknown", "2148.1.1-0-local-unknown")]
    [InlineData(-1, 2, 3, -4, "", "", -997997, "-1.2", "-1.2.3", "-", "-1.2.3--4--")]
    public void NumbersAndSourceAreFormattedInPlainDecimal(int major, int minor, int build, int cloud, string branch, string commit,
        int code, string name, string longName, string source, string full)
    {
        var version = new VersionData { VersionMajor = major, VersionMinor = minor, VersionBuild = build, CloudBuildNumber = cloud, Branch = branch, CommitId = commit };

        Assert.Equal(code, version.GetVersionCode());
        Assert.Equal(name, version.GetVersionName());
        Assert.Equal(longName, version.GetVersionLongName());
        Assert.Equal(source, version.GetSourceVersion());
        Assert.Equal(full, version.GetFullDebugVersion());
    }

    [Fact]
    public void TheDevicesCultureDoesNotChangeTheNames()
    {
        var previous = CultureInfo.CurrentCulture;
        // Swedish writes a minus as U+2212; Arabic (Saudi Arabia) may use its own digits.
        foreach (var culture in new[] { "sv-SE", "ar-SA", "fa-IR" })
        {
            // The finally block restores the culture even when an assertion fails, so later tests
            // on this thread are not affected.
            try
            {
                CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
                // Negative values bring out a culture's minus sign, and 1234 would show digit
                // grouping or other digits.
                var version = new VersionData { VersionMajor = -1, VersionMinor = 1234, VersionBuild = 5, CloudBuildNumber = -6 };

                Assert.Equal("-1.1234", version.GetVersionName());
                // The first hyphen before the 6 is the separator and the second is the minus sign
                // of the cloud build.
                Assert.Equal("-1.1234.5-" + "-6-local-unknown", version.GetFullDebugVersion());
            }
            finally
            {
                CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = previous;
            }
        }
    }

    [Fact]
    public void ANullBranchOrCommitIsWrittenAsNothing()
    {
        // A JSON null in the asset file reads as a null string.
        var version = new VersionData { Branch = null!, CommitId = null! };

        // Only the text of the null parts disappears; the separators stay. In the full version
        // that leaves one hyphen before the branch and one before the commit.
        Assert.Equal("-", version.GetSourceVersion());
        Assert.Equal("0.1.1-0--", version.GetFullDebugVersion());
    }
}
