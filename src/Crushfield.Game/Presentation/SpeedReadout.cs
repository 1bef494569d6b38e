/*
 * Polls the truck each LateUpdate and touches the label only when the whole number changes.
 */
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>The speed gauge: the player truck's speed in whole km/h.</summary>
public class SpeedReadout : Behaviour
{
    public Text? Label;
    /// <summary>
    /// No absolute speed equals -1, so the first update writes even a 0.
    /// </summary>
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var handler = GamePlayHandler.Instance;
        var car = handler.IsLive() ? handler!.carController : null;
        // Drops the fraction and sign: -42.9 shows 42.
        int speed = car.IsLive() ? (int)MathF.Abs(car!.Speed) : 0;
        if (speed == _shown) return;
        _shown = speed;
        Label.SetText(NumberTexts.Of(speed));
    }
}
