namespace Evac.App.Tests;

// Raylib keeps one window per process: the window tests never run side by side, and they take turns on the display
// with the other projects' (DisplayLock).
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>;
