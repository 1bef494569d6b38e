using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// Fits a truck for stunts: its body parts move under a pivot that can roll, its wheel models
/// under a group that can hide, and a set of fake tyres rides on the pivot for the stunt.
/// </summary>
public static class StuntRig
{
    /// <summary>Seconds of one roll-over turn and of the side spin.</summary>
    public const float TurnSeconds = 0.9f;

    public static VehicleStuntAction Attach(SceneObject truck, CarController car)
    {
        var root = truck.Transform;
        var wheelModels = car.WheelModels.Where(m => m is not null).Select(m => m!).ToHashSet();
        // Body parts are the truck's own meshes and lights; wheels, sounds and effects stay put.
        var bodyParts = root.Children
            .Where(c => !wheelModels.Contains(c)
                && (c.SceneObject.GetComponent<MeshRenderer>() is not null || c.SceneObject.GetComponent<LensFlare>() is not null))
            .ToList();

        var pivot = new SceneObject("StuntChassis", truck);
        pivot.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        foreach (var part in bodyParts) part.SetParent(pivot.Transform, true);

        var wheels = new SceneObject("TruckWheels", truck);
        var fakes = new SceneObject("FakeTyres", pivot);
        foreach (var model in wheelModels)
        {
            foreach (var look in model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (look.Mesh is not { } mesh || look.Material is not { } mat) continue;
                var fake = MeshObjects.Create("FakeTyre", mesh, mat, fakes);
                fake.Transform.SetPositionAndRotation(look.Transform.Position, look.Transform.Rotation);
            }
            model.SetParent(wheels.Transform, true);
        }
        fakes.SetActive(false);

        var stunt = truck.AddComponent<VehicleStuntAction>();
        stunt.myCarController = car;
        stunt.Chassis = pivot.Transform;
        stunt.FakeTyres = fakes;
        stunt.TruckWheels = wheels;
        stunt.duration = TurnSeconds;
        return stunt;
    }
}
