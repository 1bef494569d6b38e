using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Vehicles;
using Xunit.Abstractions;

namespace Crushfield.Platform.Tests.Physics;

public class VehicleDrivingTests
{
    private readonly ITestOutputHelper _out;
    public VehicleDrivingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Explore()
    {
        using var host = new TestHost();
        var input = new ManualVehicleInput();
        CarController car = null!;
        host.LoadFixture(_ => { PhysicsFixtures.Ground(); car = PhysicsFixtures.Truck(Vector3.Zero, 0, input); });
        for (int i = 0; i < 60; i++) { host.Step(5); if (i % 6 == 0) _out.WriteLine($"settle t={host.Engine.Clock.Time:F2} y={car.Transform.Position.Y:F3} up={car.Transform.Up.Y:F3} v={car.Speed:F1} g={car.GroundedWheels}"); }
        input.Gas = 1;
        for (int i = 0; i < 10; i++) { host.StepSeconds(1); _out.WriteLine($"gas t={host.Engine.Clock.Time:F2} pos={car.Transform.Position} v={car.Speed:F1} fwd={car.ForwardSpeed:F1} up={car.Transform.Up.Y:F3}"); }
        input.Gas = 0; input.Brake = 1;
        for (int i = 0; i < 8; i++) { host.StepSeconds(0.5f); _out.WriteLine($"brake t={host.Engine.Clock.Time:F2} v={car.Speed:F1} fwd={car.ForwardSpeed:F1} dir={car.Direction}"); }
        input.Brake = 0; input.Gas = 1; input.Steer = 1;
        for (int i = 0; i < 10; i++) { host.StepSeconds(1); _out.WriteLine($"turn t={host.Engine.Clock.Time:F2} pos={car.Transform.Position} v={car.Speed:F1} yaw={CarController.HeadingOf(car.Transform) * 57.3f:F0} up={car.Transform.Up.Y:F3}"); }
    }
}
