using System.Globalization;
using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// The build's version numbers and where its source came from, shipped as the resource named
/// <see cref="VersionUtils.VersionDataPath"/> and shown by the main menu, the debug screen and the analytics hooks.
/// The build tooling writes the values; a new asset has the defaults below. Read-only once loaded (the asset is shared).
/// Numbers are formatted in plain decimal, whatever the device's culture.
/// </summary>
public sealed class VersionData : Asset
{
    public int VersionMajor = 0;
    public int VersionMinor = 1;
    public int VersionBuild = 1;

    /// <summary>Number of the build on the build server; 0 for a build made on a workstation.</summary>
    public int CloudBuildNumber = 0;

    /// <summary>Source branch the build was made from.</summary>
    public string Branch = "local";

    /// <summary>Source revision the build was made from.</summary>
    public string CommitId = "unknown";

    /// <summary>
    /// Major × 1000000 + minor × 1000 + build, in 32-bit arithmetic: minors and builds up to 999 keep the codes in
    /// release order; a major above 2147 wraps around, as the stores' 32-bit version codes would.
    /// </summary>
    public int GetVersionCode() => unchecked(VersionMajor * 1000000 + VersionMinor * 1000 + VersionBuild);

    /// <summary>"major.minor", for example "1.2".</summary>
    public string GetVersionName() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", VersionMajor, VersionMinor);

    /// <summary>"major.minor.build", for example "1.2.3".</summary>
    public string GetVersionLongName() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", VersionMajor, VersionMinor, VersionBuild);

    /// <summary>"branch-commit", for example "local-unknown".</summary>
    public string GetSourceVersion() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", Branch, CommitId);

    /// <summary>"major.minor.build-cloudBuild-branch-commit", for example "1.2.3-45-local-unknown".</summary>
    public string GetFullDebugVersion() =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}-{3}-{4}-{5}", VersionMajor, VersionMinor, VersionBuild, CloudBuildNumber, Branch, CommitId);
}
