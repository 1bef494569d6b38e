using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// Monster trucks from the catalogue idling round the turntable: two parked with their engines
/// rocking them, one on a slow lap of the arena. They are the distant models, a few hundred
/// triangles each, and stay well outside the camera's circle round the turntable.
/// </summary>
internal static class MenuTrucks
{
    private static readonly Material Paint = new(Color.White, null, "MenuTruckPaint") { Specular = 0.45f };

    /// <summary>Catalogue index, where it stands (x, z), heading in degrees, and the radius of its lap (0 parked).</summary>
    public static readonly (int Truck, float X, float Z, float Heading, float Lap)[] Placements =
    [
        (1, -17f, -15f, 35f, 0f),
        (3, 19f, -12f, -50f, 0f),
        (4, 0f, 0f, 0f, 30f),
    ];

    public static SceneObject[] Build(SceneObject parent)
    {
        var trucks = new SceneObject[Placements.Length];
        for (int i = 0; i < Placements.Length; i++)
        {
            var (index, x, z, heading, lap) = Placements[i];
            var def = TruckCatalogue.Get(index);
            var model = TruckModel.For(def.Look, def.Handling.WheelRadius);
            var root = new SceneObject("IdleTruck " + def.Name, parent);
            root.Transform.Position = new Vector3(x, 0, z);
            root.Transform.Rotation = MathUtil.FromEuler(0, heading, 0);
            // The model's origin is at the wheel centres: stand it on its tyres.
            var body = MeshObjects.Create("Lod", model.Lod, Paint, root, new Vector3(0, -model.Lod.BoundsMin.Y, 0));
            body.GetComponent<MeshRenderer>()!.CastShadows = false;
            root.AddComponent(new TruckIdle { Body = body.Transform, Lap = lap, Phase = i * 1.7f, StartAngle = heading });
            trucks[i] = root;
        }
        return trucks;
    }
}

/// <summary>An engine ticking over: the body bobs and rocks on its springs; with a lap radius, the truck rolls slowly round the arena.</summary>
internal sealed class TruckIdle : Behaviour
{
    public Transform? Body;
    public float Lap;
    public float Phase;
    /// <summary>Start angle on the lap, degrees.</summary>
    public float StartAngle;
    /// <summary>Lap speed, metres per second.</summary>
    public float Speed = 4f;

    private Vector3 _rest;
    private bool _rested;

    protected override void Update()
    {
        if (Body is null) return;
        if (!_rested) { _rest = Body.LocalPosition; _rested = true; }
        float t = Time.GameTime + Phase;
        // A lumpy idle: two beats, the body a little behind the chassis.
        float bob = 0.035f * MathF.Sin(t * 11f) + 0.015f * MathF.Sin(t * 23f);
        Body.LocalPosition = _rest + new Vector3(0, bob, 0);
        Body.LocalRotation = MathUtil.FromEuler(0.6f * MathF.Sin(t * 7f), 0, 0.9f * MathF.Sin(t * 5.3f + 0.4f));
        if (Lap <= 0) return;
        float a = float.DegreesToRadians(StartAngle) + Time.GameTime * Speed / Lap;
        var at = new Vector3(MathF.Cos(a) * Lap, 0, MathF.Sin(a) * Lap);
        var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        // A truck faces -Z.
        Transform.SetPositionAndRotation(at, MathUtil.LookRotation(-ahead));
    }
}
