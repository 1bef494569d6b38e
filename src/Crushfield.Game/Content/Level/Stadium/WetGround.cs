using Crushfield.Game.Content.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Stadium;

/// <summary>On the rain group: while it is shown the arena's dirt is dark and glossy with water, and dries back when it goes.</summary>
public sealed class WetGround : Behaviour
{
    public StadiumSurfaces? Surfaces;

    private Color _dry = Color.White;
    private float _drySpecular;
    private bool _wet;

    protected override void OnEnable()
    {
        if (_wet || Surfaces?.Ground is not { } ground) return;
        _dry = ground.Color;
        _drySpecular = ground.Specular;
        ground.Color = _dry * WeatherSets.WetDarkening;
        ground.Specular = WeatherSets.WetSpecular;
        _wet = true;
    }

    protected override void OnDisable()
    {
        if (!_wet || Surfaces?.Ground is not { } ground) return;
        ground.Color = _dry;
        ground.Specular = _drySpecular;
        _wet = false;
    }
}
