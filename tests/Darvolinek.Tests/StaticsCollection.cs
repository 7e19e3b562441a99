namespace Darvolinek.Tests;

/// <summary>
/// Tests that touch process-wide state (the data folder, the error log, the preference facade, the game's
/// singletons) join this collection so that they never run at the same time as each other.
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
