using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>What the visual build hands back to the truck builders.</summary>
public sealed class TruckVisualParts
{
    public required SceneObject Root { get; init; }
    public required SceneObject Body { get; init; }
    /// <summary>Front left, front right, rear left, rear right: the poses the vehicle controller moves (the tyres follow them).</summary>
    public required SceneObject[] Wheels { get; init; }
    /// <summary>Where each wheel's centre sits on the chassis, same order as <see cref="Wheels"/>.</summary>
    public required Vector3[] WheelMounts { get; init; }
    public required LensFlare[] Headlights { get; init; }
    /// <summary>Exhaust tips and the rear of the chassis, where boost flames and smoke come out.</summary>
    public required Vector3[] ExhaustPoints { get; init; }
    public required Vector3 ChassisSize { get; init; }
    public required Vector3 ChassisCenter { get; init; }
    public required TruckModel Model { get; init; }
    public required TruckDamage Damage { get; init; }
    public required TruckDetail Detail { get; init; }
}

/// <summary>
/// Puts a monster truck together from its look's <see cref="TruckModel"/>: the body (dented and
/// scorched by <see cref="TruckDamage"/>), the parts that can break off, the glowing lamp lenses,
/// the tyres, rims and suspension that follow the wheels, a distant model, and headlight flares.
/// A truck near the camera is six draw calls. Forward is -Z; the root sits at the wheel centres.
/// </summary>
public static class TruckVisuals
{
    private static readonly Material PaintMaterial = new(Color.White, null, "TruckPaint") { Specular = 0.45f };
    private static readonly Material MetalMaterial = new(Color.White, null, "TruckMetal") { Specular = 0.6f };
    private static readonly Dictionary<int, Material> TyreMaterials = new();

    /// <summary>
    /// The tyre material of a player truck, shared by every instance of that truck (garage and
    /// levels), so a tyre change in the garage shows everywhere.
    /// </summary>
    public static Material TyreMaterial(int carId)
    {
        if (!TyreMaterials.TryGetValue(carId, out var m))
        {
            var style = TruckCatalogue.Get(carId).Look.Tyres;
            m = new Material(Color.White, TyreTextures.For(style), "Tyres" + carId) { Specular = 0.08f };
            TyreMaterials[carId] = m;
        }
        return m;
    }

    /// <summary>A tyre material of its own, for enemy trucks and wrecks.</summary>
    public static Material LooseTyreMaterial(TyreStyle style)
        => new(Color.White, TyreTextures.For(style), "Tyres" + style) { Specular = 0.08f };

    public static TruckVisualParts Build(SceneObject root, TruckLook look, TruckHandling handling, Material tyreMaterial)
    {
        var model = TruckModel.For(look, handling.WheelRadius);
        var d = model.Dims;

        var body = MeshObjects.Create("Body", model.Body.Clone("TruckBody"), PaintMaterial, root);
        body.AddComponent(new MeshDeformer { deformationAmount = 0f });
        var loose = MeshObjects.Create("LooseParts", new Mesh("LooseParts"), PaintMaterial, root);
        var lampMaterial = new Material(Col(look.Headlight), null, "Lamps") { Unlit = true, Emission = Col(look.Headlight) };
        var lamps = MeshObjects.Create("Lamps", new Mesh("Lamps"), lampMaterial, root);
        lamps.GetComponent<MeshRenderer>()!.CastShadows = false;

        var mounts = d.Mounts;
        var wheels = new SceneObject[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = new SceneObject(names[i], root);
            wheels[i].Transform.LocalPosition = mounts[i];
        }
        var tyres = MeshObjects.Create("Tyres", model.Gear.CreateWheelsMesh([model.Tyre, model.Tyre, model.Tyre, model.Tyre], "Tyres"), tyreMaterial, root).GetComponent<MeshRenderer>()!;
        var rims = MeshObjects.Create("Rims", model.Gear.CreateWheelsMesh(model.Gear.RimsPerWheel(model.RimLeft, model.RimRight), "Rims"), MetalMaterial, root).GetComponent<MeshRenderer>()!;
        var suspension = MeshObjects.Create("Suspension", model.Gear.CreateSuspensionMesh(), MetalMaterial, root).GetComponent<MeshRenderer>()!;
        // Under the body's own shadow the links and shocks would add nothing but work.
        suspension.CastShadows = false;
        rims.CastShadows = false;
        var running = root.AddComponent(new TruckRunningGear
        {
            Model = model,
            Wheels = wheels.Select(w => w.Transform).ToArray(),
            Tyres = tyres,
            Rims = rims,
            Suspension = suspension,
        });

        var lod = MeshObjects.Create("Lod", model.Lod, PaintMaterial, root);
        var lodRenderer = lod.GetComponent<MeshRenderer>()!;
        lodRenderer.Visible = false;

        // Lamps: two headlights hand their flares to the customisation; roof lamps glow with them.
        var flares = new List<LensFlare>();
        var lampFlares = new LensFlare?[model.Lamps.Count];
        int head = 0;
        for (int i = 0; i < model.Lamps.Count; i++)
        {
            var lamp = model.Lamps[i];
            var o = new SceneObject(lamp.Headlight ? (head++ == 0 ? "HeadlightLeft" : "HeadlightRight") : "RoofLight" + (i - 2), root);
            o.Transform.LocalPosition = lamp.Position + lamp.Facing * 0.04f;
            o.Transform.LocalRotation = Platform.Mathematics.MathUtil.LookRotation(lamp.Facing);
            var flare = o.AddComponent(new LensFlare { Color = Col(look.Headlight), Size = lamp.Headlight ? 1.1f : 0.5f, Brightness = lamp.Headlight ? 1f : 0.7f, Beam = lamp.Headlight ? 24f : 0f });
            lampFlares[i] = flare;
            if (lamp.Headlight) flares.Add(flare);
        }

        var detail = root.AddComponent(new TruckDetail
        {
            Near = [body.GetComponent<MeshRenderer>()!, loose.GetComponent<MeshRenderer>()!, lamps.GetComponent<MeshRenderer>()!, tyres, rims],
            Suspension = suspension,
            Far = lodRenderer,
            RunningGear = running,
        });
        var damage = root.AddComponent(new TruckDamage
        {
            Model = model,
            BodyRenderer = body.GetComponent<MeshRenderer>()!,
            Deformer = body.GetComponent<MeshDeformer>()!,
            LooseRenderer = loose.GetComponent<MeshRenderer>()!,
            LampRenderer = lamps.GetComponent<MeshRenderer>()!,
            LampFlares = lampFlares,
            LodRenderer = lodRenderer,
        });
        damage.RebuildParts();
        root.AddComponent(new HeadlightGlow { Flare = flares[0], Lamp = lampMaterial });

        return new TruckVisualParts
        {
            Root = root,
            Body = body,
            Wheels = wheels,
            WheelMounts = mounts,
            Headlights = [.. flares],
            ExhaustPoints = [.. model.ExhaustPoints],
            // The colliders are sized from these; they keep the measures of the first, boxy trucks.
            ChassisSize = new Vector3(d.Width, 0.55f + 0.75f + 0.5f, d.Length),
            ChassisCenter = new Vector3(0, d.TubY + 0.4f, 0),
            Model = model,
            Damage = damage,
            Detail = detail,
        };
    }

    internal static Color Col(Paint p) => Color.FromBytes(p.R, p.G, p.B);
}

/// <summary>Keeps the lamp lenses glowing in the colour the headlight flare has now (the garage recolours the flares).</summary>
public sealed class HeadlightGlow : Behaviour
{
    public LensFlare? Flare;
    public Material? Lamp;

    protected override void LateUpdate()
    {
        if (Flare is null || Lamp is null || Lamp.Color == Flare.Color) return;
        Lamp.Color = Flare.Color;
        Lamp.Emission = Flare.Color;
    }
}
