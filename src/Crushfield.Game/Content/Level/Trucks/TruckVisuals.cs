using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>What the visual build hands back to the truck builders.</summary>
public sealed class TruckVisualParts
{
    public required SceneObject Root { get; init; }
    public required SceneObject Body { get; init; }
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public required SceneObject[] Wheels { get; init; }
    /// <summary>Where each wheel's centre sits on the chassis, same order as <see cref="Wheels"/>.</summary>
    public required Vector3[] WheelMounts { get; init; }
    public required LensFlare[] Headlights { get; init; }
    /// <summary>Exhaust tips and the rear of the chassis, where boost flames and smoke come out.</summary>
    public required Vector3[] ExhaustPoints { get; init; }
    public required Vector3 ChassisSize { get; init; }
    public required Vector3 ChassisCenter { get; init; }
}

/// <summary>
/// Composes a monster truck from primitives: a merged body (frame, tub, hood, cab with glass, bed,
/// bull bar, lights, trim), four big wheels with the truck's tyre material, and headlight flares.
/// Forward is -Z; the root sits at the wheel centres' height.
/// </summary>
public static class TruckVisuals
{
    private static readonly Material BodyMaterial = new(Color.White, null, "TruckBody") { Specular = 0.35f };
    private static readonly Dictionary<Paint, Material> RimMaterials = new();
    private static readonly Dictionary<int, Material> TyreMaterials = new();
    private static readonly Quaternion AxleTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>
    /// The tyre material of a player truck, shared by every instance of that truck (garage and
    /// levels), so a tyre change in the garage shows everywhere.
    /// </summary>
    public static Material TyreMaterial(int carId)
    {
        if (!TyreMaterials.TryGetValue(carId, out var m))
        {
            var style = TruckCatalogue.Get(carId).Look.Tyres;
            m = new Material(Color.White, TyreTextures.For(style), "Tyres" + carId) { Specular = 0.05f };
            TyreMaterials[carId] = m;
        }
        return m;
    }

    /// <summary>A tyre material of its own, for enemy trucks and wrecks.</summary>
    public static Material LooseTyreMaterial(TyreStyle style)
        => new(Color.White, TyreTextures.For(style), "Tyres" + style) { Specular = 0.05f };

    public static TruckVisualParts Build(SceneObject root, TruckLook look, TruckHandling handling, Material tyreMaterial)
    {
        float len = look.BodyLength, wid = look.BodyWidth;
        float r = handling.WheelRadius;
        float halfTrack = wid / 2 + 0.3f;
        float axle = len / 2 - 0.75f;

        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        void Box(Vector3 size, Vector3 at, Paint paint, Quaternion? rot = null)
            => parts.Add((MeshBuilder.Box(size), Place(at, rot), Col(paint)));
        void Tube(float radius, float length, Vector3 at, Quaternion rot, Paint paint)
            => parts.Add((MeshBuilder.Cylinder(radius, length, 10), Place(at, rot), Col(paint)));

        var frame = new Paint(35, 35, 38);
        var glass = new Paint(25, 35, 50);
        var chrome = new Paint(200, 200, 210);

        // Frame rails and axles low between the wheels; the tub sits high above them.
        Box(new Vector3(0.3f, 0.25f, len - 0.4f), new Vector3(-0.55f, 0f, 0f), frame);
        Box(new Vector3(0.3f, 0.25f, len - 0.4f), new Vector3(0.55f, 0f, 0f), frame);
        Tube(0.12f, halfTrack * 2 - 0.4f, new Vector3(0, 0, -axle), AxleTurn, frame);
        Tube(0.12f, halfTrack * 2 - 0.4f, new Vector3(0, 0, axle), AxleTurn, frame);
        float tubY = r * 0.55f + 0.35f;
        Box(new Vector3(wid, 0.55f, len), new Vector3(0, tubY, 0), look.Body);
        // Hood in front, cab in the middle, bed behind.
        Box(new Vector3(wid - 0.1f, 0.3f, len * 0.34f), new Vector3(0, tubY + 0.42f, -len * 0.31f), look.Body);
        float cabY = tubY + 0.75f;
        Box(new Vector3(wid - 0.25f, 0.7f, len * 0.3f), new Vector3(0, cabY, -len * 0.02f), look.Cab);
        Box(new Vector3(wid - 0.2f, 0.08f, len * 0.32f), new Vector3(0, cabY + 0.38f, -len * 0.02f), look.Body);
        Box(new Vector3(wid - 0.35f, 0.45f, 0.04f), new Vector3(0, cabY + 0.05f, -len * 0.02f - len * 0.15f - 0.01f), glass);
        Box(new Vector3(0.04f, 0.4f, len * 0.22f), new Vector3(-(wid - 0.25f) / 2 - 0.01f, cabY + 0.05f, -len * 0.02f), glass);
        Box(new Vector3(0.04f, 0.4f, len * 0.22f), new Vector3((wid - 0.25f) / 2 + 0.01f, cabY + 0.05f, -len * 0.02f), glass);
        Box(new Vector3(0.12f, 0.35f, len * 0.34f), new Vector3(-wid / 2 + 0.06f, tubY + 0.45f, len * 0.31f), look.Body);
        Box(new Vector3(0.12f, 0.35f, len * 0.34f), new Vector3(wid / 2 - 0.06f, tubY + 0.45f, len * 0.31f), look.Body);
        Box(new Vector3(wid, 0.35f, 0.12f), new Vector3(0, tubY + 0.45f, len / 2 - 0.06f), look.Body);
        // Trim stripe along both flanks, and the grille.
        Box(new Vector3(0.02f, 0.12f, len * 0.9f), new Vector3(-wid / 2 - 0.01f, tubY + 0.05f, 0), look.Trim);
        Box(new Vector3(0.02f, 0.12f, len * 0.9f), new Vector3(wid / 2 + 0.01f, tubY + 0.05f, 0), look.Trim);
        Box(new Vector3(wid * 0.5f, 0.3f, 0.03f), new Vector3(0, tubY + 0.1f, -len / 2 - 0.015f), chrome);
        if (look.Flames)
        {
            var flame = new Paint(255, 120, 20);
            for (int i = 0; i < 3; i++)
            {
                float z = -len * 0.4f + i * 0.35f;
                Box(new Vector3(0.02f, 0.1f, 0.5f - i * 0.1f), new Vector3(-wid / 2 - 0.015f, tubY + 0.22f - i * 0.06f, z), flame);
                Box(new Vector3(0.02f, 0.1f, 0.5f - i * 0.1f), new Vector3(wid / 2 + 0.015f, tubY + 0.22f - i * 0.06f, z), flame);
            }
        }
        if (look.BullBar)
        {
            float z = -len / 2 - 0.25f;
            Tube(0.07f, wid * 0.9f, new Vector3(0, tubY - 0.05f, z), AxleTurn, chrome);
            Tube(0.07f, wid * 0.7f, new Vector3(0, tubY + 0.3f, z), AxleTurn, chrome);
            Tube(0.06f, 0.6f, new Vector3(-wid * 0.3f, tubY + 0.12f, z), Quaternion.Identity, chrome);
            Tube(0.06f, 0.6f, new Vector3(wid * 0.3f, tubY + 0.12f, z), Quaternion.Identity, chrome);
        }
        var exhausts = new List<Vector3> { new(0, tubY, len / 2 + 0.1f) };
        if (look.Exhausts)
        {
            foreach (float x in new[] { -wid / 2 + 0.25f, wid / 2 - 0.25f })
            {
                var at = new Vector3(x, cabY + 0.35f, len * 0.15f);
                Tube(0.08f, 1.1f, at, Quaternion.Identity, chrome);
                exhausts.Add(at + new Vector3(0, 0.6f, 0));
            }
        }
        // Headlight housings; the lamps themselves are flares below.
        var lampY = tubY + 0.12f;
        var lampZ = -len / 2 - 0.02f;
        Box(new Vector3(0.35f, 0.2f, 0.05f), new Vector3(-wid * 0.36f, lampY, lampZ), look.Headlight);
        Box(new Vector3(0.35f, 0.2f, 0.05f), new Vector3(wid * 0.36f, lampY, lampZ), look.Headlight);
        if (look.RoofLights)
        {
            for (int i = 0; i < 4; i++)
                Box(new Vector3(0.2f, 0.14f, 0.14f), new Vector3(-0.45f + i * 0.3f, cabY + 0.49f, -len * 0.12f), look.Headlight);
        }

        var body = MeshObjects.Create("Body", MeshBuilder.Merge(parts, "TruckBody"), BodyMaterial, root);
        var flares = new LensFlare[2];
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject(i == 0 ? "HeadlightLeft" : "HeadlightRight", root);
            o.Transform.LocalPosition = new Vector3((i == 0 ? -1 : 1) * wid * 0.36f, lampY, lampZ - 0.05f);
            flares[i] = o.AddComponent(new LensFlare { Color = Col(look.Headlight), Size = 1.1f, Brightness = 1f, Beam = 24f });
        }
        if (look.RoofLights)
        {
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject("RoofLight" + i, root);
                o.Transform.LocalPosition = new Vector3(-0.45f + i * 0.3f, cabY + 0.49f, -len * 0.12f - 0.08f);
                o.AddComponent(new LensFlare { Color = Col(look.Headlight), Size = 0.5f, Brightness = 0.7f });
            }
        }

        var mounts = new[]
        {
            new Vector3(-halfTrack, 0, -axle), new Vector3(halfTrack, 0, -axle),
            new Vector3(-halfTrack, 0, axle), new Vector3(halfTrack, 0, axle),
        };
        var wheels = new SceneObject[4];
        var tyreMesh = MeshBuilder.Cylinder(r, r * 0.9f, 20);
        var rimMesh = MeshBuilder.Cylinder(r * 0.55f, r * 0.92f, 12);
        var rimMat = RimMaterial(look.Rim);
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(names[i], root);
            wheel.Transform.LocalPosition = mounts[i];
            MeshObjects.Create("Tyre", tyreMesh, tyreMaterial, wheel, localRotation: AxleTurn);
            MeshObjects.Create("Rim", rimMesh, rimMat, wheel, localRotation: AxleTurn);
            wheels[i] = wheel;
        }

        return new TruckVisualParts
        {
            Root = root,
            Body = body,
            Wheels = wheels,
            WheelMounts = mounts,
            Headlights = flares,
            ExhaustPoints = exhausts.ToArray(),
            ChassisSize = new Vector3(wid, 0.55f + 0.75f + 0.5f, len),
            ChassisCenter = new Vector3(0, tubY + 0.4f, 0),
        };
    }

    private static Material RimMaterial(Paint paint)
    {
        if (!RimMaterials.TryGetValue(paint, out var m))
        {
            m = new Material(Col(paint), null, "Rim") { Specular = 0.6f };
            RimMaterials[paint] = m;
        }
        return m;
    }

    internal static Color Col(Paint p) => Color.FromBytes(p.R, p.G, p.B);

    private static Matrix4x4 Place(Vector3 at, Quaternion? rot)
        => Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
}
