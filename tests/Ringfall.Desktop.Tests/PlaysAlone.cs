namespace Ringfall.Desktop.Tests;

/// <summary>Tests that play scenes in this process with the game's class-wide references, away from every other test.</summary>
[CollectionDefinition(MonkeyTests.Alone, DisableParallelization = true)]
public sealed class PlaysAlone;
