/*
 * Composes a truck from boxes and cylinders sized by the catalogue's look and wheel radius. The
 * nose points to -Z and the wheels touch y = 0 of the root, which is returned inactive for the
 * caller to switch on. Paint materials are new for each call, while the tyre material is the
 * caller's and is shared by the four wheels.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Menus;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Menu;

/// <summary>The show model of a catalogue truck for the turntable, composed from primitives.</summary>
internal static class GarageTruckModel
{
    /// <summary>
    /// Scales channels from 0-255 to 0-1, so 51 becomes 0.2.
    /// </summary>
    public static Color ToColor(Paint p) => new(p.R / 255f, p.G / 255f, p.B / 255f);

    public static SceneObject Build(TruckDefinition truck, VehicleScriptable card, Material tyres, SceneObject? parent)
    {
        var look = truck.Look;
        var root = new SceneObject("Truck" + truck.CarID, parent);
        root.SetActive(false);
        float len = look.BodyLength, wid = look.BodyWidth;
        float wheelR = truck.Handling.WheelRadius;
        float bodyY = wheelR * 1.55f;

        var paint = new Material(ToColor(look.Body), name: truck.Name + " paint") { Specular = 0.5f };
        var cab = new Material(ToColor(look.Cab), name: truck.Name + " cab");
        var trim = new Material(ToColor(look.Trim), name: truck.Name + " trim");
        var rim = new Material(ToColor(look.Rim), name: truck.Name + " rim");

        MeshObjects.Create("Body", MeshBuilder.Box(wid, 0.7f, len), paint, root, new Vector3(0, bodyY, 0));
        // The body's top is at bodyY + 0.35 and the cab's underside at bodyY + 0.345, so they
        // overlap slightly and show no gap.
        MeshObjects.Create("Cab", MeshBuilder.Box(wid * 0.86f, 0.75f, len * 0.42f), cab, root, new Vector3(0, bodyY + 0.72f, len * 0.05f));
        MeshObjects.Create("Chassis", MeshBuilder.Box(wid * 0.7f, 0.35f, len * 0.9f), trim, root, new Vector3(0, bodyY - 0.5f, 0));
        if (look.BullBar)
            MeshObjects.Create("BullBar", MeshBuilder.Box(wid * 0.9f, 0.3f, 0.2f), trim, root, new Vector3(0, bodyY - 0.1f, -len / 2 - 0.15f));
        // The pipes pass up through the rear of the cab, from bodyY + 0.55 to bodyY + 1.65, and
        // show above its roof at about bodyY + 1.1.
        if (look.Exhausts)
            for (int s = -1; s <= 1; s += 2)
                MeshObjects.Create("Exhaust", MeshBuilder.Cylinder(0.09f, 1.1f), trim, root, new Vector3(s * wid * 0.3f, bodyY + 1.1f, len * 0.22f));

        // Cylinders stand along Y; a quarter turn about Z lays the axle along X.
        var wheelTurn = MathUtil.FromEuler(0, 0, 90);
        for (int i = 0; i < 4; i++)
        {
            // Even wheels go to -X and the first two to the nose: 0 and 1 are the front pair, 2
            // and 3 the rear.
            float x = (i % 2 == 0 ? -1 : 1) * (wid / 2 + 0.25f);
            float z = (i < 2 ? -1 : 1) * len * 0.34f;
            var wheel = MeshObjects.Create("Wheel" + i, MeshBuilder.Cylinder(wheelR, 0.6f, 20), tyres, root, new Vector3(x, wheelR, z), wheelTurn);
            // As a child of the wheel it inherits the turn; being 0.02 thicker, it stands 0.01
            // proud of the tyre on each side.
            MeshObjects.Create("Rim", MeshBuilder.Cylinder(wheelR * 0.5f, 0.62f, 14), rim, wheel);
        }

        var lights = new LensFlare[2];
        for (int s = 0; s < 2; s++)
        {
            var lamp = new SceneObject("Headlight" + s, root);
            // Set 0.02 ahead of the nose so the body doesn't bury the flare.
            lamp.Transform.LocalPosition = new Vector3((s == 0 ? -1 : 1) * wid * 0.32f, bodyY + 0.1f, -len / 2 - 0.02f);
            lights[s] = lamp.AddComponent(new LensFlare { Color = ToColor(look.Headlight), Size = 0.7f });
        }
        // Each shown instance hands its flares to the record, so a colour change lands on the truck on show.
        root.AddComponent(new DataAssigner { myVehcile = card, lenseFlare1 = lights[0], lenseFlare2 = lights[1] });
        return root;
    }
}
