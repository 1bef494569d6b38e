using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Vehicles;

/// <summary>What drives a vehicle: pedals and nitrous 0 to 1, steering −1 (left) to 1 (right).</summary>
public interface IVehicleInput
{
    float Gas { get; }
    float Brake { get; }
    float Steer { get; }
    float Handbrake { get; }
    float Nitrous { get; }
}

/// <summary>An input source whose values are simply set (tests, scripted drivers).</summary>
public sealed class ManualVehicleInput : IVehicleInput
{
    private float _gas, _brake, _steer, _handbrake, _nitrous;
    public float Gas { get => _gas; set => _gas = Math.Clamp(value, 0, 1); }
    public float Brake { get => _brake; set => _brake = Math.Clamp(value, 0, 1); }
    public float Steer { get => _steer; set => _steer = Math.Clamp(value, -1, 1); }
    public float Handbrake { get => _handbrake; set => _handbrake = Math.Clamp(value, 0, 1); }
    public float Nitrous { get => _nitrous; set => _nitrous = Math.Clamp(value, 0, 1); }
}

/// <summary>How the player steers: on-screen buttons, an on-screen wheel, or tilting the device.</summary>
public enum SteeringMode
{
    TouchButtons = 0,
    SteeringWheel = 1,
    Tilt = 2,
}

/// <summary>
/// Settings shared by every vehicle of an engine: the steering mode and how fast on-screen buttons
/// ramp up (sensitivity) and fall back (gravity), in input units per second.
/// </summary>
public sealed class VehicleSettings
{
    private float _sensitivity = 3f;
    private float _gravity = 5f;

    public SteeringMode SteeringMode { get; set; } = SteeringMode.TouchButtons;
    public float UiSensitivity { get => _sensitivity; set => _sensitivity = MathF.Max(0, value); }
    public float UiGravity { get => _gravity; set => _gravity = MathF.Max(0, value); }

    /// <summary>The current engine's settings, created with defaults on first use.</summary>
    public static VehicleSettings Current
    {
        get
        {
            var engine = Engine.Current;
            var s = engine.GetService<VehicleSettings>();
            if (s is null) { s = new VehicleSettings(); engine.SetService(s); }
            return s;
        }
    }
}
