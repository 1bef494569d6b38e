using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>The point the look-around camera orbits: above whichever truck the player drives.</summary>
public class LookAroundTarget : Behaviour
{
    public GamePlayHandler? Handler;
    public float Height = 1.8f;

    /// <summary>The truck's heading in degrees, so the look-around starts behind it.</summary>
    public float Heading { get; private set; }

    public void Snap()
    {
        var truck = Handler.IsLive() ? Handler!.ActivePlayerCar : null;
        if (!truck.IsLive()) return;
        Transform.Position = truck!.Transform.Position + new Vector3(0, Height, 0);
        Heading = CarController.HeadingOf(truck.Transform) * MathUtil.Rad2Deg;
    }

    protected override void LateUpdate() => Snap();
}
