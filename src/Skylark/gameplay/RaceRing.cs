using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Gameplay;

/// <summary>
/// Keeps a race ring's volume open for the opponent after the player has passed it. The
/// contact rules switch a ring's volume off once the player's plane has counted it (the ring
/// itself stays in view on the race level); the opponent moves on along its route only by
/// entering ring volumes, so without this a player who leads through a ring would leave the
/// opponent circling that ring for the rest of the race.
/// </summary>
/// <remarks>
/// The volume comes back <see cref="RearmSeconds"/> after it went off, when the player's plane
/// is long through it. Runs every frame on the main thread; allocates nothing.
/// </remarks>
public sealed class RaceRing : Component
{
    /// <summary>How long a ring's volume stays off after the player has passed it, seconds.</summary>
    public const float RearmSeconds = 1.5f;

    /// <summary>The ring's checkpoint volume.</summary>
    public BoxCollider? Volume;

    private float _off;

    protected override void OnFrame()
    {
        var volume = Volume;
        if (volume == null || volume.Enabled)
        {
            _off = 0f;
            return;
        }
        _off += Runtime.Clock.DeltaTime;
        if (_off >= RearmSeconds) volume.Enabled = true;
    }
}
