namespace Skylark.Tests.EndToEnd;

/// <summary>Whole-game runs share the game's statics, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class EndToEndCollection { }
