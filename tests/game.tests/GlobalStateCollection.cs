namespace Skyramp.Tests;

/// <summary>Tests that touch the game's class-wide state run one at a time.</summary>
[CollectionDefinition("GlobalState", DisableParallelization = true)]
public sealed class GlobalStateCollection;
