namespace Evac.Engine.Tests.IO;

/// <summary>
/// Tests that change what truly belongs to the process run one at a time: its environment variables (the default data
/// folder follows XDG_DATA_HOME) and the platform it reports (<see cref="Application.Platform"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformStatics
{
    public const string Name = "Engine platform statics";
}
