using System.Numerics;
using Crushfield.Game.Content.Level;

namespace Crushfield.Game.Content.Presentation;

/// <summary>A camera placement: where it stands, what it looks at, its field of view.</summary>
public readonly record struct Shot(Vector3 Position, Vector3 LookAt, float FieldOfView = 50f);

/// <summary>
/// Two trucks meet head-on: an opener that turns slowly round the first truck (by <paramref name="OpeningTurn"/>
/// degrees of yaw), a two-shot, then the crash in slow motion.
/// </summary>
public sealed record HeadOnCrash(Pose TruckA, int TruckAId, Pose TruckB, int TruckBId, Shot OpeningCamera, float OpeningTurn, Shot SideCamera);

/// <summary>A parked truck on a turntable view, swapped for the real one, which jumps a ramp into huts and vans.</summary>
public sealed record RampJump(Pose Truck, int TruckId, Shot TurntableCamera, float TurntableRadius, Shot RampCamera, Shot WreckCamera,
    RampPlacement Ramp, IReadOnlyList<PropPlacement> Targets);

/// <summary>A truck charges a parked rival beside a fuel dump, which goes up.</summary>
public sealed record FuelDump(Pose Truck, int TruckId, Pose Rival, int RivalId, IReadOnlyList<Vector3> Drums, Shot Camera, float GlideDelay);

/// <summary>
/// A staged parade: trucks lap a course through huts while the camera rides along with the lead
/// truck. <paramref name="FollowCamera"/> is given from the lead truck: where the camera stands
/// and where it looks, both as offsets; <paramref name="FollowSpeed"/> is how tightly it keeps up.
/// </summary>
public sealed record ArenaParade(IReadOnlyList<Vector3> Course, IReadOnlyList<int> TruckIds, float Speed, IReadOnlyList<PropPlacement> Huts,
    Shot FollowCamera, float FollowSpeed);

/// <summary>One look over the arena at the line-up of rivals.</summary>
public sealed record LineUp(IReadOnlyList<Pose> Parked, IReadOnlyList<int> TruckIds, Shot Camera);

/// <summary>
/// The intro of each level. Level index i plays script i + 1: 1 head-on crash, 2 ramp jump,
/// 3 fuel dump, 4 arena parade, 5 line-up. Each stage also lists where its grandstands stand; a stand faces its heading.
/// </summary>
public static class CutSceneScripts
{
    public static int ScriptFor(int levelIndex) => Math.Clamp(levelIndex, 0, 4) + 1;

    public static readonly HeadOnCrash Level1 = new(
        Pose.At(-24, -6, -90), 1, Pose.At(24, -6, 90), 2,
        OpeningCamera: new Shot(new Vector3(-14, 3f, 3), new Vector3(-24, 1.5f, -6), 50f), OpeningTurn: 40f,
        SideCamera: new Shot(new Vector3(16, 6, 12), new Vector3(0, 1, -6), 50f));

    public static readonly RampJump Level2 = new(
        Pose.At(0, 55, 0), 3,
        TurntableCamera: new Shot(new Vector3(9, 3.5f, 55), new Vector3(0, 1.2f, 55), 50f), TurntableRadius: 9f,
        RampCamera: new Shot(new Vector3(20, 6, 14), new Vector3(0, 3, 18), 55f),
        WreckCamera: new Shot(new Vector3(-14, 7, -10), new Vector3(0, 1, -30), 55f),
        Ramp: new RampPlacement(Pose.At(0, 22, 0), 12f, 2.8f),
        Targets: [new(PropKind.Hut, Pose.At(0, -18)), new(PropKind.IceVan, Pose.At(-4, -28, 90)), new(PropKind.Hut, Pose.At(4, -36))]);

    public static readonly FuelDump Level3 = new(
        Pose.At(-30, 45, 0), 4, Pose.At(-30, 12, 90), 1,
        Drums: [new(-34, 0, 10), new(-35.5f, 0, 12), new(-34, 0, 14), new(-26, 0, 10), new(-24.5f, 0, 12), new(-26, 0, 14), new(-30, 0, 7.5f)],
        Camera: new Shot(new Vector3(-14, 6, 40), new Vector3(-30, 1, 28), 55f), GlideDelay: 1f);

    public static readonly ArenaParade Level4 = new(
        Course: [new(-35, 0, -20), new(0, 0, -45), new(35, 0, -20), new(35, 0, 20), new(0, 0, 45), new(-35, 0, 20)],
        TruckIds: [0, 2, 3], Speed: 45f,
        Huts: [new(PropKind.Hut, Pose.At(35, 0, 90)), new(PropKind.IceVan, Pose.At(-35, 0))],
        FollowCamera: new Shot(new Vector3(-5, 4.5f, 11), new Vector3(0, 1, 0), 50f), FollowSpeed: 5f);

    public static readonly LineUp Level5 = new(
        Parked: [Pose.At(-15, -20, 180), Pose.At(-5, -22, 180), Pose.At(5, -22, 180), Pose.At(15, -20, 180)],
        TruckIds: [0, 1, 2, 3],
        Camera: new Shot(new Vector3(0, 9, 8), new Vector3(0, 1, -21), 55f));

    /// <summary>Grandstands around each stage: position, heading (the stand faces its heading), width.</summary>
    public static IReadOnlyList<(Pose Pose, float Width)> Stands(int script) => script switch
    {
        1 => [(Pose.At(0, -24, 180), 30f), (Pose.At(-42, -6, -90), 18f), (Pose.At(42, -6, 90), 18f)],
        2 => [(Pose.At(-16, 10, -90), 24f), (Pose.At(16, -26, 90), 24f)],
        3 => [(Pose.At(-48, 28, -90), 26f)],
        4 => [(Pose.At(0, -62, 180), 40f), (Pose.At(0, 62, 0), 40f)],
        _ => [(Pose.At(0, -34, 180), 44f), (Pose.At(-30, -10, -90), 20f), (Pose.At(30, -10, 90), 20f)],
    };
}
