namespace HerdRun.Tests;

/// <summary>Scene tests share the game's class-wide slots, so they run one at a time.</summary>
[CollectionDefinition("Scenes", DisableParallelization = true)]
public sealed class SceneCollection;
