namespace Fledgling.Platform.Tests;

/// <summary>Window tests run one at a time: the process has one Raylib window and one DISPLAY variable.</summary>
[CollectionDefinition(WindowTests.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
