namespace Game.Tests;

/// <summary>Front-end tests share the game's single instances, so they never run side by side.</summary>
[CollectionDefinition("Frontend", DisableParallelization = true)]
public sealed class FrontendCollection;
