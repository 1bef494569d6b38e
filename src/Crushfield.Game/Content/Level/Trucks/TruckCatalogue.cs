using System.Numerics;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>An sRGB colour as the designers pick it.</summary>
public readonly record struct Paint(byte R, byte G, byte B)
{
    public Vector4 ToVector4(float alpha = 1f) => new(R / 255f, G / 255f, B / 255f, alpha);

    public Paint Darker(float factor = 0.6f)
        => new((byte)(R * factor), (byte)(G * factor), (byte)(B * factor));
}

/// <summary>Tread patterns the tyre textures are drawn from; the customisation list offers all of them.</summary>
public enum TyreStyle
{
    Chunky,
    Chevron,
    Block,
    Spiked,
    Slick,
    Paddle,
}

/// <summary>The silhouette a truck's body is built in.</summary>
public enum BodyStyle
{
    Pickup,
    Muscle,
    Hauler,
    Buggy,
    Reaper,
    BigRig,
}

/// <summary>Paint laid over the body colour, in the trim colour.</summary>
public enum StripeStyle
{
    None,
    Racing,
    Side,
    Lightning,
}

/// <summary>Boost tuning of one truck; the defaults are the stock nitrous kit.</summary>
public sealed record NitrousSettings(
    float Value = 40f,
    float MaxVelocity = 50f,
    float CameraFovSpeed = 30f,
    float MinFov = 60f,
    float MaxFov = 80f,
    bool IsAutoBoost = false);

/// <summary>How a truck drives: handed to the vehicle controller when the truck is built.</summary>
public sealed record TruckHandling(
    float Mass,
    float MotorForce,
    float TopSpeedKmh,
    float SteerAngle,
    float WheelRadius,
    float SuspensionDistance,
    float Spring,
    float Damper);

/// <summary>
/// What a truck looks like: its silhouette, a two-tone paint job (body and cab), the trim colour
/// of stripes, bars and cage, rims, headlight colour, tyres, and the race number on its doors
/// (0 for none).
/// </summary>
public sealed record TruckLook(
    Paint Body,
    Paint Cab,
    Paint Trim,
    Paint Rim,
    Paint Headlight,
    TyreStyle Tyres,
    float BodyLength = 4.2f,
    float BodyWidth = 2.2f,
    bool BullBar = true,
    bool RoofLights = false,
    bool Exhausts = false,
    bool Flames = false,
    BodyStyle Style = BodyStyle.Pickup,
    StripeStyle Stripes = StripeStyle.None,
    int Number = 0);

/// <summary>One player truck as the garage sells it and the level drives it.</summary>
public sealed record TruckDefinition(
    int CarID,
    string Name,
    int Price,
    float Health,
    float Power,
    float Attack,
    float RoadGrip,
    float Engine,
    float StartingHealth,
    NitrousSettings Nitrous,
    TruckHandling Handling,
    TruckLook Look);

/// <summary>An enemy truck variant: how much it takes and how it is driven at the player.</summary>
public sealed record EnemyTruckDefinition(
    string Name,
    float TotalHealth,
    float DamageInstensity,
    bool OnGround,
    float Aggression,
    TruckHandling Handling,
    TruckLook Look);

/// <summary>
/// All trucks of the game in one place: the garage lists <see cref="Cars"/> in this order and the
/// level's truck list uses the same indices, so "CurrentVehicle" means the same truck everywhere.
/// </summary>
public static class TruckCatalogue
{
    private static readonly TruckHandling Light = new(1400f, 9000f, 70f, 32f, 0.9f, 0.45f, 42000f, 4200f);
    private static readonly TruckHandling Medium = new(1600f, 10500f, 75f, 30f, 0.95f, 0.5f, 48000f, 4800f);
    private static readonly TruckHandling Heavy = new(1900f, 12500f, 72f, 28f, 1.0f, 0.5f, 56000f, 5600f);

    public static IReadOnlyList<TruckDefinition> Cars { get; } =
    [
        new(0, "Mud Bandit", 0, 55f, 50f, 45f, 60f, 50f, 100f, new NitrousSettings(),
            Light, new TruckLook(new Paint(220, 40, 35), new Paint(240, 240, 235), new Paint(30, 30, 30),
                new Paint(200, 200, 205), new Paint(255, 245, 210), TyreStyle.Chunky, Stripes: StripeStyle.Racing, Number: 7)),
        new(1, "Blue Thunder", 2000, 60f, 62f, 55f, 58f, 60f, 100f, new NitrousSettings(Value: 44f),
            Medium, new TruckLook(new Paint(30, 90, 210), new Paint(20, 40, 110), new Paint(240, 200, 30),
                new Paint(240, 200, 30), new Paint(200, 230, 255), TyreStyle.Chevron, RoofLights: true,
                Style: BodyStyle.Muscle, Stripes: StripeStyle.Lightning, Number: 1)),
        new(2, "Lime Crusher", 4000, 68f, 66f, 70f, 55f, 64f, 100f, new NitrousSettings(Value: 46f, MaxVelocity: 54f),
            Medium, new TruckLook(new Paint(120, 220, 40), new Paint(30, 30, 30), new Paint(30, 30, 30),
                new Paint(60, 60, 60), new Paint(220, 255, 200), TyreStyle.Block, Exhausts: true,
                Style: BodyStyle.Hauler, Stripes: StripeStyle.Side, Number: 4)),
        new(3, "Desert Scorpion", 6500, 75f, 72f, 74f, 62f, 70f, 100f, new NitrousSettings(Value: 48f, MaxVelocity: 56f),
            Heavy, new TruckLook(new Paint(225, 175, 90), new Paint(120, 80, 40), new Paint(60, 40, 20),
                new Paint(180, 140, 80), new Paint(255, 220, 160), TyreStyle.Paddle, BodyLength: 4.5f,
                Style: BodyStyle.Buggy, Stripes: StripeStyle.Side, Number: 13)),
        new(4, "Night Reaper", 9000, 82f, 80f, 85f, 66f, 78f, 100f, new NitrousSettings(Value: 52f, MaxVelocity: 58f, MaxFov: 84f),
            Heavy, new TruckLook(new Paint(25, 25, 30), new Paint(140, 20, 160), new Paint(140, 20, 160),
                new Paint(20, 20, 20), new Paint(220, 120, 255), TyreStyle.Spiked, RoofLights: true, Flames: true,
                Style: BodyStyle.Reaper, Number: 66)),
        new(5, "Gold Rush", 12500, 92f, 90f, 88f, 75f, 92f, 100f, new NitrousSettings(Value: 56f, MaxVelocity: 62f, MaxFov: 85f),
            Heavy with { MotorForce = 14000f, TopSpeedKmh = 80f },
            new TruckLook(new Paint(245, 190, 30), new Paint(250, 250, 250), new Paint(30, 30, 30),
                new Paint(250, 250, 250), new Paint(255, 250, 220), TyreStyle.Slick, BodyLength: 4.6f, Exhausts: true, Flames: true,
                Style: BodyStyle.BigRig, Number: 24)),
    ];

    /// <summary>Enemy variants; a level cycles through them so neighbouring enemies look different.</summary>
    public static IReadOnlyList<EnemyTruckDefinition> Enemies { get; } =
    [
        new("Rust Bucket", 100f, 1.2f, true, 0.6f, Light with { MotorForce = 8000f, TopSpeedKmh = 55f },
            new TruckLook(new Paint(150, 70, 30), new Paint(90, 40, 20), new Paint(40, 40, 40),
                new Paint(90, 90, 90), new Paint(255, 160, 80), TyreStyle.Chunky, Stripes: StripeStyle.Side, Number: 9)),
        new("Black Widow", 100f, 1.0f, true, 0.75f, Medium with { MotorForce = 9000f, TopSpeedKmh = 60f },
            new TruckLook(new Paint(20, 20, 20), new Paint(200, 20, 20), new Paint(200, 20, 20),
                new Paint(40, 40, 40), new Paint(255, 60, 60), TyreStyle.Spiked, RoofLights: true,
                Style: BodyStyle.Muscle, Stripes: StripeStyle.Racing, Number: 8)),
        new("Toxic Hauler", 120f, 0.9f, true, 0.85f, Heavy with { MotorForce = 10500f, TopSpeedKmh = 60f },
            new TruckLook(new Paint(160, 200, 20), new Paint(60, 60, 60), new Paint(20, 20, 20),
                new Paint(60, 60, 60), new Paint(220, 255, 80), TyreStyle.Block, Exhausts: true,
                Style: BodyStyle.Hauler, Stripes: StripeStyle.Lightning, Number: 3)),
        new("Purple Menace", 140f, 0.8f, true, 1f, Heavy with { MotorForce = 11500f, TopSpeedKmh = 62f },
            new TruckLook(new Paint(110, 30, 150), new Paint(30, 10, 40), new Paint(240, 120, 20),
                new Paint(30, 30, 30), new Paint(255, 140, 40), TyreStyle.Paddle, Flames: true,
                Style: BodyStyle.Buggy, Number: 5)),
    ];

    /// <summary>The truck at a stored index; an index out of range (an old or edited store) falls back to truck 0.</summary>
    public static TruckDefinition Get(int index) => (uint)index < (uint)Cars.Count ? Cars[index] : Cars[0];

    public static EnemyTruckDefinition Enemy(int index) => Enemies[((index % Enemies.Count) + Enemies.Count) % Enemies.Count];
}
