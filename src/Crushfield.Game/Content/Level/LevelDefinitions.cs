/*
 * Describes the demolition levels as read-only data: arena look, start poses, targets, and where
 * enemies, coins, props, pick-ups and ramps stand. The whole table is built once, when the static
 * fields of LevelDefinitions initialise. While that runs, Line, Ring and Cluster compute patterned
 * groups and P places single props, and the spreads copy their results into fixed lists. Callers
 * then fetch a level through Get, so no layout is recomputed during play.
 */
using System.Numerics;

namespace Crushfield.Game.Content.Level;

/// <summary>A position on the arena floor and a heading in degrees (0 faces -Z, positive turns left).</summary>
public readonly record struct Pose(Vector3 Position, float Heading)
{
    /// <summary>
    /// The third argument is the heading, not the height: Pose.At(-50, 60, 30) stands at x -50, z
    /// 60, turned 30 degrees, with y left at 0.
    /// </summary>
    public static Pose At(float x, float z, float heading = 0f, float y = 0f) => new(new Vector3(x, y, z), heading);
}

public enum PropKind
{
    /// <summary>A light crate the truck drives through (trigger volume): score only.</summary>
    Crate,
    /// <summary>A heavy crate the truck rams (solid): score and destruction.</summary>
    SolidCrate,
    Drum,
    Hut,
    IceVan,
}

public readonly record struct PropPlacement(PropKind Kind, Pose Pose);

/// <summary>A stunt ramp; the slow-motion side camera runs while the truck is inside its volume.</summary>
public readonly record struct RampPlacement(Pose Pose, float Length, float Height);

/// <summary>How an arena looks: floor, walls, scattered rocks.</summary>
public sealed record ArenaLook(string Name, Vector3 GroundColor, Vector3 GroundAccent, Vector3 WallColor, float HalfSize, int Rocks);

/// <summary>One demolition level as the designers laid it out.</summary>
public sealed record LevelDefinition(
    int Index,
    ArenaLook Look,
    Pose PlayerStart,
    float TimeLimitSeconds,
    int CoinTarget,
    int StartingNos,
    int OpenMissions,
    IReadOnlyList<Pose> Enemies,
    IReadOnlyList<Vector3> Coins,
    IReadOnlyList<PropPlacement> Props,
    IReadOnlyList<Vector3> NosPickups,
    IReadOnlyList<RampPlacement> Ramps,
    string Objective)
{
    /// <summary>
    /// Read from the list itself, so adding or removing an enemy in a layout can't leave the count
    /// behind.
    /// </summary>
    public int EnemyCount => Enemies.Count;
}

/// <summary>The five demolition levels. Indices are 0-based and shown 1-based.</summary>
public static class LevelDefinitions
{
    /// <summary>
    /// The looks must stay above All. Static initialisers run in textual order, so a look declared
    /// below it would still be null when the levels take it. The last two numbers are the half size
    /// and the rock count, here 90 and 24.
    /// </summary>
    private static readonly ArenaLook Dustbowl = new("Dust Bowl", new(0.62f, 0.52f, 0.38f), new(0.55f, 0.45f, 0.32f), new(0.45f, 0.30f, 0.20f), 90f, 24);
    private static readonly ArenaLook Quarry = new("Quarry", new(0.55f, 0.55f, 0.52f), new(0.47f, 0.47f, 0.45f), new(0.35f, 0.35f, 0.36f), 95f, 40);
    private static readonly ArenaLook Farmyard = new("Farmyard", new(0.36f, 0.52f, 0.26f), new(0.45f, 0.38f, 0.24f), new(0.50f, 0.32f, 0.18f), 100f, 18);
    private static readonly ArenaLook Junkyard = new("Junkyard", new(0.40f, 0.37f, 0.33f), new(0.30f, 0.28f, 0.26f), new(0.55f, 0.25f, 0.18f), 100f, 30);
    private static readonly ArenaLook Stadium = new("Stadium", new(0.50f, 0.40f, 0.30f), new(0.42f, 0.33f, 0.25f), new(0.20f, 0.30f, 0.55f), 110f, 12);

    /// <summary>
    /// Get looks levels up by position, and each Index equals its position, so keep the two in step
    /// when inserting or reordering. Each level lays more coins than its CoinTarget: the first has
    /// 5 + 8 + 4 = 17 for a target of 10, and Farmyard is the tightest with 14 for 12. Recount
    /// after changing a Line or Ring.
    /// </summary>
    public static readonly IReadOnlyList<LevelDefinition> All =
    [
        new(0, Dustbowl, Pose.At(0, 60), TimeLimitSeconds: 180, CoinTarget: 10, StartingNos: 2, OpenMissions: 1,
            Enemies: [Pose.At(0, -30, 180)],
            Coins: [.. Line(new(-20, 0, 40), new(20, 0, 40), 5), .. Ring(new(0, 0, 0), 22, 8), .. Line(new(-30, 0, -55), new(30, 0, -55), 4)],
            Props: [.. Cluster(PropKind.Crate, new(-35, 0, 15), 4), .. Cluster(PropKind.Drum, new(35, 0, 10), 4), P(PropKind.Hut, -45, -20), P(PropKind.SolidCrate, 15, 25), P(PropKind.SolidCrate, -15, 25)],
            NosPickups: [new(-40, 0, 45), new(40, 0, -40)],
            Ramps: [new(Pose.At(0, 20, 0), 12, 2.5f)],
            Objective: "COLLECT THE COINS AND DESTROY THE ENEMY MONSTER TRUCK"),

        new(1, Quarry, Pose.At(-50, 60, 30), TimeLimitSeconds: 210, CoinTarget: 12, StartingNos: 2, OpenMissions: 2,
            Enemies: [Pose.At(20, -20, 200), Pose.At(-20, -40, 160)],
            Coins: [.. Ring(new(0, 0, 10), 30, 10), .. Line(new(50, 0, 50), new(50, 0, -50), 6)],
            Props: [.. Cluster(PropKind.Drum, new(-30, 0, -10), 6), .. Cluster(PropKind.SolidCrate, new(30, 0, 30), 5), .. Cluster(PropKind.Crate, new(0, 0, 50), 4),
                    P(PropKind.Hut, -60, -40), P(PropKind.Hut, 60, -50), P(PropKind.IceVan, 0, -60, 90), P(PropKind.IceVan, -65, 20)],
            NosPickups: [new(0, 0, 0), new(-60, 0, -60), new(65, 0, 60)],
            Ramps: [new(Pose.At(-40, 30, 45), 12, 2.5f), new(Pose.At(40, -20, -135), 12, 3f)],
            Objective: "COLLECT THE COINS, FILL THE DESTRUCTION BAR AND DESTROY THE ENEMY MONSTER TRUCKS"),

        new(2, Farmyard, Pose.At(0, 70), TimeLimitSeconds: 240, CoinTarget: 12, StartingNos: 3, OpenMissions: 1,
            Enemies: [Pose.At(-30, -30, 135), Pose.At(30, -30, 225), Pose.At(0, -60, 180)],
            Coins: [.. Line(new(-60, 0, 60), new(-60, 0, -60), 7), .. Line(new(60, 0, 60), new(60, 0, -60), 7)],
            Props: [.. Cluster(PropKind.Drum, new(-20, 0, 20), 5), .. Cluster(PropKind.Drum, new(25, 0, -5), 5), .. Cluster(PropKind.SolidCrate, new(0, 0, 35), 4),
                    P(PropKind.Hut, -50, 30), P(PropKind.Hut, -50, -10), P(PropKind.Hut, 50, 30), P(PropKind.Hut, 50, -40),
                    P(PropKind.IceVan, 0, -20, 90), P(PropKind.IceVan, -25, -70), P(PropKind.IceVan, 25, -70)],
            NosPickups: [new(0, 0, 0), new(-70, 0, 70), new(70, 0, -70)],
            Ramps: [new(Pose.At(0, 10, 0), 14, 3f), new(Pose.At(-70, -40, 180), 12, 2.5f)],
            Objective: "FILL THE DESTRUCTION BAR AND DESTROY THE ENEMY MONSTER TRUCKS"),

        new(3, Junkyard, Pose.At(60, 60, 45), TimeLimitSeconds: 240, CoinTarget: 15, StartingNos: 3, OpenMissions: 1,
            Enemies: [Pose.At(-40, -40, 135), Pose.At(40, -40, 225), Pose.At(-40, 40, 45)],
            Coins: [.. Ring(new(0, 0, 0), 45, 12), .. Line(new(-15, 0, 0), new(15, 0, 0), 4), .. Line(new(-70, 0, -75), new(70, 0, -75), 4)],
            Props: [.. Cluster(PropKind.SolidCrate, new(-20, 0, -20), 6), .. Cluster(PropKind.Drum, new(20, 0, 20), 6), .. Cluster(PropKind.Crate, new(60, 0, -20), 5),
                    P(PropKind.Hut, -70, 0), P(PropKind.Hut, 0, 70), P(PropKind.IceVan, 70, 20), P(PropKind.IceVan, -30, 70, 90)],
            NosPickups: [new(0, 0, 30), new(-75, 0, -75), new(75, 0, -60)],
            Ramps: [new(Pose.At(0, -30, 0), 14, 3f), new(Pose.At(-60, 60, 90), 12, 2.5f), new(Pose.At(60, -60, -90), 12, 2.5f)],
            Objective: "COLLECT THE COINS AND DESTROY THE ENEMY MONSTER TRUCKS"),

        new(4, Stadium, Pose.At(0, 80), TimeLimitSeconds: 300, CoinTarget: 15, StartingNos: 4, OpenMissions: 2,
            Enemies: [Pose.At(-40, -20, 135), Pose.At(40, -20, 225), Pose.At(-20, -60, 160), Pose.At(20, -60, 200)],
            Coins: [.. Ring(new(0, 0, 0), 55, 14), .. Line(new(-80, 0, 80), new(80, 0, 80), 6)],
            Props: [.. Cluster(PropKind.Drum, new(-30, 0, 30), 6), .. Cluster(PropKind.Drum, new(30, 0, 30), 6), .. Cluster(PropKind.SolidCrate, new(0, 0, -20), 6),
                    .. Cluster(PropKind.Crate, new(0, 0, 40), 4),
                    P(PropKind.Hut, -80, -40), P(PropKind.Hut, 80, -40), P(PropKind.Hut, -80, 20), P(PropKind.Hut, 80, 20),
                    P(PropKind.IceVan, -50, -80), P(PropKind.IceVan, 50, -80), P(PropKind.IceVan, 0, -90, 90)],
            NosPickups: [new(0, 0, 0), new(-85, 0, 85), new(85, 0, 85), new(0, 0, -95)],
            Ramps: [new(Pose.At(0, 15, 0), 14, 3f), new(Pose.At(-75, -70, 45), 12, 3f), new(Pose.At(75, -70, -45), 12, 3f)],
            Objective: "COLLECT THE COINS, FILL THE DESTRUCTION BAR AND DESTROY ALL FOUR ENEMY MONSTER TRUCKS"),
    ];

    /// <summary>
    /// One past the last index that Get returns without clamping: five levels give indices 0 to 4.
    /// </summary>
    public static int Count => All.Count;

    /// <summary>The level for a stored index; out-of-range indices fall back to the nearest level.</summary>
    public static LevelDefinition Get(int index) => All[Math.Clamp(index, 0, All.Count - 1)];

    /// <summary>
    /// Short form for a lone prop on the floor; P(PropKind.IceVan, 0, -60, 90) is a van at x 0, z
    /// -60, turned 90 degrees.
    /// </summary>
    private static PropPlacement P(PropKind kind, float x, float z, float heading = 0f) => new(kind, Pose.At(x, z, heading));

    /// <summary>
    /// Evenly spaced points with both ends included: five from x -20 to x 20 fall at -20, -10, 0,
    /// 10 and 20. A count of zero yields nothing.
    /// </summary>
    private static IEnumerable<Vector3> Line(Vector3 from, Vector3 to, int count)
    {
        // A single point goes to the middle, which also avoids dividing zero by zero. The float
        // cast matters: whole-number division would put every point but the last at the start.
        for (int i = 0; i < count; i++) yield return Vector3.Lerp(from, to, count == 1 ? 0.5f : i / (float)(count - 1));
    }

    /// <summary>
    /// Points on a level circle at the centre's height, starting on the +X side and turning towards
    /// +Z. Radius 22 with 8 points begins at (22, 0, 0) and reaches (0, 0, 22) at the third.
    /// </summary>
    private static IEnumerable<Vector3> Ring(Vector3 centre, float radius, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Dividing by count, not count - 1, stops one step short of the full turn, so the last
            // point doesn't land on the first.
            float a = MathF.Tau * i / count;
            yield return centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
    }

    /// <summary>A tight group of props on a small grid, as a designer would stack them by hand.</summary>
    private static IEnumerable<PropPlacement> Cluster(PropKind kind, Vector3 centre, int count)
    {
        // Drums stand closer together than the other kinds.
        float spacing = kind is PropKind.Drum ? 1.6f : 2.4f;
        // Side of the smallest square grid that holds them all: 4 props give 2, while 5 or 6 give
        // 3.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // Subtracting half the span centres the columns: a side of 3 gives -1, 0 and 1 times
            // the spacing, a side of 2 gives -0.5 and 0.5.
            float x = (i % side - (side - 1) / 2f) * spacing;
            // Whole-number division picks the row, so it must not become a float. Rows are centred
            // on the full square; with 5 or 6 props the third row stays empty and the group sits
            // towards -Z.
            float z = (i / side - (side - 1) / 2f) * spacing;
            // Headings vary by position but repeat on each run: 0, 17, 4, 21, 8, 25 degrees for
            // the first six. The centre's height is not used, so props stand at y 0.
            yield return new PropPlacement(kind, Pose.At(centre.X + x, centre.Z + z, i * 17f % 30f));
        }
    }
}
