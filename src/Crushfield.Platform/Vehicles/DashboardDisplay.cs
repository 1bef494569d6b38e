using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Vehicles;

public enum DashboardDisplayType
{
    /// <summary>Nothing shown: no gauges, no on-screen controls (cut scenes, results).</summary>
    Off,
    /// <summary>Gauges and on-screen controls.</summary>
    Full,
}

/// <summary>
/// The driving read-out of the player's vehicle: speed, gear, and a needle value for the gauge;
/// it shows or hides the on-screen controls and gauges with its display type.
/// </summary>
public sealed class DashboardDisplay : Behaviour
{
    private DashboardDisplayType _type = DashboardDisplayType.Full;

    public CarController? Car { get; set; }
    /// <summary>The object holding the on-screen controls.</summary>
    public SceneObject? ControllerButtons { get; set; }
    /// <summary>The object holding the gauges.</summary>
    public SceneObject? Gauges { get; set; }
    /// <summary>Top of the speed gauge, km/h.</summary>
    public float GaugeMaxSpeed { get; set; } = 160f;

    public DashboardDisplayType DisplayType
    {
        get => _type;
        set { _type = value; Apply(); }
    }

    public void SetDisplayType(DashboardDisplayType type) => DisplayType = type;

    /// <summary>Whole km/h.</summary>
    public int Speed { get; private set; }
    /// <summary>"R", "N" or the gear number.</summary>
    public string GearText { get; private set; } = "N";
    /// <summary>0 to 1 along the speed gauge.</summary>
    public float NeedleValue { get; private set; }
    /// <summary>0 to 1 along the rev counter.</summary>
    public float RpmValue { get; private set; }

    private static readonly string[] GearNames = { "R", "N", "1", "2", "3", "4", "5" };

    protected internal override void OnEnable() => Apply();

    protected internal override void Update()
    {
        var car = Car;
        if (car is null || !car.IsAlive) return;
        Speed = (int)car.Speed;
        GearText = GearNames[Math.Clamp(car.Gear + 1, 0, GearNames.Length - 1)];
        NeedleValue = Math.Clamp(car.Speed / MathF.Max(1, GaugeMaxSpeed), 0, 1);
        RpmValue = Math.Clamp(car.EngineRpm / MathF.Max(1, car.MaxEngineRpm), 0, 1);
    }

    private void Apply()
    {
        bool show = _type == DashboardDisplayType.Full;
        if (ControllerButtons is { IsAlive: true } b && b.ActiveSelf != show) b.SetActive(show);
        if (Gauges is { IsAlive: true } g && g.ActiveSelf != show) g.SetActive(show);
    }
}
