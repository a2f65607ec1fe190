namespace Evac.Desktop.Tests.Window;

// Raylib keeps one window per process: the window tests never run side by side.
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
