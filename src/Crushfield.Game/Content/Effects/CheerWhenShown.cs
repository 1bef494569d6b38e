using Crushfield.Game.Content.Level.Stadium;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Content.Effects;

/// <summary>On a celebration (the level's confetti): the crowd goes wild each time it is shown.</summary>
public sealed class CheerWhenShown : Behaviour
{
    public float Seconds = 5f;

    protected override void OnEnable() => CrowdCheer.Cheer(Seconds);
}
