namespace Skylark.Tests;

/// <summary>
/// Puts the game's statics back to their start values now and again when disposed, so that a
/// test that fails half-way still leaves the next one a clean game: <c>using var statics = new FreshStatics();</c>.
/// </summary>
internal sealed class FreshStatics : IDisposable
{
    public FreshStatics() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();
}
