using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>Shrinks a look to nothing over <see cref="Seconds"/> once <see cref="After"/> seconds of game time have passed, so a piece that is about to be removed fades rather than pops.</summary>
public sealed class ShrinkAway : Behaviour
{
    public Transform? Look;
    public float After = 1.5f;
    public float Seconds = 0.4f;

    private float _age;
    private Vector3 _scale = Vector3.One;

    protected override void Start()
    {
        if (Look is not null) _scale = Look.LocalScale;
    }

    protected override void Update()
    {
        if (Look is null) return;
        _age += Time.DeltaTime;
        if (_age <= After) return;
        float k = Math.Clamp(1 - (_age - After) / MathF.Max(0.01f, Seconds), 0f, 1f);
        Look.LocalScale = _scale * k;
    }
}
