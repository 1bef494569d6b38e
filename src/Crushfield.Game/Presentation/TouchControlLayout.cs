using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>The stored steering method and mirrored layout, applied to the driving controls.</summary>
public static class TouchControlLayout
{
    /// <summary>"ControlsType": 0 touch buttons, 1 steering wheel, 2 tilt; anything else keeps the buttons.</summary>
    public static SteeringMode ModeFor(int controlsType) => controlsType switch
    {
        1 => SteeringMode.SteeringWheel,
        2 => SteeringMode.Tilt,
        _ => SteeringMode.TouchButtons,
    };

    public static void ApplyControlType(int controlsType) => VehicleSettings.Current.SteeringMode = ModeFor(controlsType);

    /// <summary>"ControlsFlip" 1 mirrors the layout by a negative x scale on its root; 0 makes it positive again.</summary>
    public static void ApplyFlip(Transform layoutRoot, int controlsFlip)
    {
        var s = layoutRoot.LocalScale;
        float x = MathF.Abs(s.X);
        layoutRoot.LocalScale = s with { X = controlsFlip == 1 ? -x : x };
    }

    /// <summary>Applies both stored settings.</summary>
    public static void ApplyStored(Transform? layoutRoot)
    {
        if (!DataManager.Instance.IsLive()) return;
        var data = DataManager.Instance!;
        ApplyControlType(data.ControlsType);
        if (layoutRoot is not null) ApplyFlip(layoutRoot, data.Controls_Flip);
    }
}
