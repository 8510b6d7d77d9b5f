namespace Ringfall.Game.Tests;

/// <summary>
/// The round's class-wide references are shared by every scene in the process, so tests that build scenes run
/// one at a time in this collection; tests of plain data run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide game state";
}
