/*
 * Builds the smashable props and pick-ups of a level from primitive meshes, along with templates
 * for what a smashed prop or a collected coin leaves behind. Each prop starts as a tagged root at
 * a world position, then gets child objects for its look and a collider on the root, so whatever
 * touches the collider finds the tag on the same object. Wreck templates hold a lambda that
 * assembles a root with separately simulated pieces, particles and chips. PropSpin animates a
 * child of the coin, which leaves the root and its trigger volume still.
 */
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Props;

/// <summary>
/// The level's smashable props and pick-ups, each tagged the way the player truck's contacts
/// expect, and their broken versions as templates. Everything is composed from primitives.
/// </summary>
public static class PropBuilder
{
    /// <summary>
    /// LevelWarmUp counts props by the literal strings "box", "hut", "iceVan" and "coin" to decide
    /// how many wreck copies to prepare. Change a value here and there together: a tag that matches
    /// nothing still warms one copy, so the mismatch would go unnoticed while too few copies are
    /// ready.
    /// </summary>
    public const string BoxTag = "box";
    public const string DrumTag = "drum";
    public const string HutTag = "hut";
    public const string IceVanTag = "iceVan";
    public const string CoinTag = "coin";
    public const string NosTag = "nos";

    /// <summary>
    /// Each material is created at the first read of Value, and the same instance is returned from
    /// then on. Treat them as shared: a property changed for one prop changes the material handed
    /// to the others too.
    /// </summary>
    private static readonly Lazy<Material> CrateMat = new(() => new Material(Color.White, TextureGenerator.Crate(new Color(0.72f, 0.5f, 0.27f)), "Crate"));
    private static readonly Lazy<Material> WoodMat = new(() => new Material(Color.White, TextureGenerator.Wood(new Color(0.6f, 0.42f, 0.24f)), "Wood"));
    private static readonly Lazy<Material> RoofMat = new(() => new Material(new Color(0.55f, 0.18f, 0.12f), null, "Roof"));
    private static readonly Lazy<Material> VanMat = new(() => new Material(new Color(0.98f, 0.82f, 0.9f), null, "IceVan") { Specular = 0.4f });
    private static readonly Lazy<Material> VanTrimMat = new(() => new Material(new Color(0.35f, 0.75f, 0.95f), null, "IceVanTrim"));
    private static readonly Lazy<Material> ConeMat = new(() => new Material(new Color(0.95f, 0.88f, 0.65f), null, "Cone"));
    private static readonly Lazy<Material> ScoopMat = new(() => new Material(new Color(1f, 0.55f, 0.7f), null, "Scoop"));
    private static readonly Lazy<Material> CoinMat = new(() => new Material(new Color(1f, 0.8f, 0.15f), null, "Coin") { Specular = 0.9f, Emission = new Color(0.35f, 0.25f, 0.02f) });
    private static readonly Lazy<Material> NosMat = new(() => new Material(new Color(0.15f, 0.45f, 1f), null, "Nos") { Specular = 0.9f, Emission = new Color(0.05f, 0.15f, 0.4f) });
    private static readonly Lazy<Material> NosCapMat = new(() => new Material(new Color(0.85f, 0.85f, 0.9f), null, "NosCap") { Specular = 0.9f });

    /// <summary>Small pick-up and smash volumes reach this high, so a tall truck driving over them still touches them.</summary>
    public const float ReachHeight = 2.6f;

    // ---- Props ----

    /// <summary>A prop of a level's layout, placed at its pose.</summary>
    public static SceneObject Build(PropPlacement placement, SceneObject? parent = null)
    {
        // Heading is in degrees about the vertical axis and is converted to radians here, so 90
        // becomes about 1.571.
        var at = placement.Pose.Position;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, placement.Pose.Heading * MathF.PI / 180f);
        // The last arm catches any kind not listed above it, so a new PropKind without its own arm
        // is built as an ice van.
        var prop = placement.Kind switch
        {
            PropKind.Crate => TriggerBox(at, parent),
            PropKind.SolidCrate => SolidBox(at, parent),
            PropKind.Drum => Drum(at, parent),
            PropKind.Hut => Hut(at, rotation, parent),
            _ => IceVan(at, rotation, parent),
        };
        // The crate and drum builders take no rotation, so their heading is applied here. For huts
        // and vans it repeats the value they have already set.
        prop.Transform.Rotation = rotation;
        return prop;
    }

    /// <summary>A crate the truck bumps into: it breaks a moment after the hit and fills the destruction bar.</summary>
    public static SceneObject SolidBox(Vector3 position, SceneObject? parent = null, float size = 1.3f)
    {
        // It shares its tag with the drive-through crate; what sets the two apart is the rigid
        // body and the solid collider. The position is the crate's foot, so mesh and collider are
        // both raised by half the size: 0.65 for the default 1.3.
        var o = Prop("SolidBox", BoxTag, position, parent);
        MeshObjects.Create("Crate", MeshBuilder.Box(size, size, size), CrateMat.Value, o, new Vector3(0, size / 2, 0));
        o.AddComponent(new Rigidbody { Mass = 30f });
        o.AddComponent(new BoxCollider { Center = new Vector3(0, size / 2, 0), Size = new Vector3(size) });
        return o;
    }

    /// <summary>A crate the truck drives through: smashed at once, score only.</summary>
    public static SceneObject TriggerBox(Vector3 position, SceneObject? parent = null, float size = 1.3f)
    {
        var o = Prop("TriggerBox", BoxTag, position, parent);
        MeshObjects.Create("Crate", MeshBuilder.Box(size, size, size), CrateMat.Value, o, new Vector3(0, size / 2, 0));
        // The volume is wider than the crate by 0.15 on each side and runs from the foot up to
        // ReachHeight, so the default crate gets 1.6 by 2.6 by 1.6.
        Trigger(o, new Vector3(0, ReachHeight / 2, 0), new Vector3(size + 0.3f, ReachHeight, size + 0.3f));
        return o;
    }

    public static SceneObject Drum(Vector3 position, SceneObject? parent = null)
    {
        var o = Prop("Drum", DrumTag, position, parent);
        // Neighbouring drums come in different colours.
        int colour = (int)MathF.Abs(MathF.Floor(position.X * 0.7f) + MathF.Floor(position.Z * 1.3f));
        // The colour number depends only on position, so a drum looks the same on each load. At X
        // 3, Z 2 it is floor(2.1) + floor(2.6) = 4. Abs keeps it from going negative, but nothing
        // here caps it.
        MeshObjects.Create("Barrel", PropModels.Drum(colour), PropModels.Paint.Value, o);
        Trigger(o, new Vector3(0, ReachHeight / 2, 0), new Vector3(1.2f, ReachHeight, 1.2f));
        return o;
    }

    public static SceneObject Hut(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // The rotation is set here as well as in Build, so a direct caller gets a turned hut too.
        // The trigger is centred at half its height and so spans 0 to 2.8.
        var o = Prop("Hut", HutTag, position, parent);
        o.Transform.Rotation = rotation;
        MeshObjects.Create("Hut", PropModels.Hut(), PropModels.Paint.Value, o);
        Trigger(o, new Vector3(0, 1.4f, 0), new Vector3(3.4f, 2.8f, 3.4f));
        return o;
    }

    public static SceneObject IceVan(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = Prop("IceVan", IceVanTag, position, parent);
        o.Transform.Rotation = rotation;
        MeshObjects.Create("Van", PropModels.IceVan(), PropModels.Paint.Value, o);
        // Long side along Z, matching the van's heading axis. Centred at 1.4 with a height of 2.6,
        // it spans 0.1 to 2.7 above the foot.
        Trigger(o, new Vector3(0, 1.4f, 0), new Vector3(2.3f, 2.6f, 4.8f));
        return o;
    }

    /// <summary>A coin: spins and bobs until the truck drives through it.</summary>
    public static SceneObject Coin(Vector3 position, SceneObject? parent = null)
    {
        var o = Prop("Coin", CoinTag, position, parent);
        // A quarter turn about X stands the flat cylinder on its edge, so that spinning about the
        // vertical shows its face in turn.
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // PropSpin rewrites its own object's local position each frame, so it sits on this child.
        // On the root it would drag the trigger volume along with the bobbing.
        var spinner = new SceneObject("Spinner", o);
        spinner.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        MeshObjects.Create("Disc", MeshBuilder.Cylinder(0.55f, 0.12f, 20), CoinMat.Value, spinner, localRotation: face);
        spinner.AddComponent(new PropSpin { DegreesPerSecond = 180f, BobHeight = 0.2f });
        Trigger(o, new Vector3(0, ReachHeight / 2, 0), new Vector3(1.8f, ReachHeight, 1.8f));
        return o;
    }

    /// <summary>A nitrous bottle: one boost charge.</summary>
    public static SceneObject NosPickup(Vector3 position, SceneObject? parent = null)
    {
        var o = Prop("Nos", NosTag, position, parent);
        var spinner = new SceneObject("Spinner", o);
        spinner.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        // The tilt of 0.35 radians, about 20 degrees, has its own object below the spinner, so the
        // spinner's motion and the fixed lean stay separate. The glow hangs from the spinner and
        // follows its motion without the lean.
        var bottle = new SceneObject("Bottle", spinner);
        bottle.Transform.LocalRotation = tilt;
        MeshObjects.Create("Tank", MeshBuilder.Cylinder(0.3f, 1.1f, 14), NosMat.Value, bottle);
        MeshObjects.Create("Neck", MeshBuilder.Cylinder(0.12f, 0.3f, 10), NosCapMat.Value, bottle, new Vector3(0, 0.7f, 0));
        MeshObjects.Create("CapTop", MeshBuilder.Sphere(0.3f, 12, 6), NosMat.Value, bottle, new Vector3(0, 0.55f, 0));
        Settings.MotionEffectsContent.Bob(spinner, 0.4f, 1f);
        var glow = new SceneObject("Glow", spinner);
        glow.AddComponent(new LensFlare { Color = new Color(0.3f, 0.6f, 1f), Size = 1.4f, Brightness = 0.6f });
        Trigger(o, new Vector3(0, ReachHeight / 2, 0), new Vector3(2f, ReachHeight, 2f));
        return o;
    }

    // ---- Broken versions ----

    public static readonly Template BoxWreck = new("BoxWreck", () => Planks("BoxWreck", CrateMat.Value, 6, new Vector3(1.2f, 0.12f, 0.3f), 0.6f));

    /// <summary>
    /// Planks already adds the dust, the wood chips and the root's DestroyTrcuk. The lambda only
    /// adds three roof slabs side by side at X -1, 0 and 1, and a second burst of chips in a roof
    /// red.
    /// </summary>
    public static readonly Template HutWreck = new("HutWreck", () =>
    {
        var root = Planks("HutWreck", WoodMat.Value, 8, new Vector3(2.4f, 0.15f, 0.5f), 1.4f);
        for (int i = 0; i < 3; i++) Piece(root, "Roof" + i, MeshBuilder.Box(1.6f, 0.12f, 1.2f), RoofMat.Value, new Vector3(-1 + i, 2.5f, 0), 8f);
        Chips(root, new Color(0.55f, 0.2f, 0.14f), 6, 1.8f);
        return root;
    });

    /// <summary>
    /// The pieces start where they would sit on a whole van, so it seems to burst apart in place.
    /// This root is not made by Planks and so needs its own DestroyTrcuk.
    /// </summary>
    public static readonly Template IceVanWreck = new("IceVanWreck", () =>
    {
        var root = new SceneObject("IceVanWreck");
        root.AddComponent<DestroyTrcuk>();
        Piece(root, "Panel0", MeshBuilder.Box(2.1f, 1.6f, 0.1f), VanMat.Value, new Vector3(0, 1.2f, -2f), 20f);
        Piece(root, "Panel1", MeshBuilder.Box(0.1f, 1.6f, 3.6f), VanMat.Value, new Vector3(-1f, 1.2f, 0), 20f);
        Piece(root, "Panel2", MeshBuilder.Box(0.1f, 1.6f, 3.6f), VanMat.Value, new Vector3(1f, 1.2f, 0), 20f);
        Piece(root, "Roof", MeshBuilder.Box(2f, 0.1f, 4f), VanTrimMat.Value, new Vector3(0, 2.4f, 0), 15f);
        Piece(root, "Cone", MeshBuilder.Cylinder(0.3f, 0.9f, 10), ConeMat.Value, new Vector3(0, 3f, 0.6f), 2f);
        Piece(root, "Scoop", MeshBuilder.Sphere(0.42f, 12, 8), ScoopMat.Value, new Vector3(0.3f, 3.5f, 0.6f), 2f);
        Effect(root, ParticlePreset.Confetti, new Vector3(0, 2f, 0));
        Chips(root, new Color(0.98f, 0.8f, 0.88f), 8, 1.5f);
        Chips(root, new Color(0.35f, 0.72f, 0.95f), 4, 1.2f);
        return root;
    });

    /// <summary>Golden burst where a coin was picked up; clears itself away.</summary>
    public static readonly Template CoinBurst = new("CoinBurst", () =>
    {
        var root = new SceneObject("CoinBurst");
        root.AddComponent<DestroyTrcuk>();
        Effect(root, ParticlePreset.CoinBurst, new Vector3(0, 1.2f, 0));
        return root;
    });

    // ---- Helpers ----

    private static SceneObject Prop(string name, string tag, Vector3 position, SceneObject? parent)
    {
        // Position is set after parenting and is the world position, so callers pass level
        // coordinates whatever the parent's own offset.
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.Position = position;
        return o;
    }

    private static void Trigger(SceneObject o, Vector3 center, Vector3 size)
        => o.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = true });

    private static SceneObject Planks(string name, Material material, int count, Vector3 size, float height)
    {
        var root = new SceneObject(name);
        // The root goes with its pieces, so nothing of a smashed prop is left behind.
        root.AddComponent<DestroyTrcuk>();
        // The planks start in a ring of radius 0.4, evenly spaced, at three repeating heights.
        // With six planks and a height of 0.6 they are 60 degrees apart at 0.6, 0.85 and 1.1, and
        // each is pitched 0.3 radians more than the last.
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var at = new Vector3(MathF.Cos(a) * 0.4f, height + (i % 3) * 0.25f, MathF.Sin(a) * 0.4f);
            Piece(root, "Plank" + i, MeshBuilder.Box(size), material, at, 4f, Quaternion.CreateFromYawPitchRoll(a, 0.3f * i, 0));
        }
        Effect(root, ParticlePreset.Dust, new Vector3(0, 0.5f, 0));
        // Splinters that outlast the planks: they settle, lie a while and go.
        Chips(root, material.Color == Color.White ? new Color(0.62f, 0.44f, 0.26f) : material.Color, 8, height);
        return root;
    }

    private static void Chips(SceneObject root, Color colour, int count, float height)
    {
        var o = new SceneObject("Chips", root);
        // One component carries the whole burst, with no rigid body per chip made here. The colour
        // goes into the chip mesh, since the paint material is common to all bursts.
        o.AddComponent(new Effects.ChipBurst { Chip = PropModels.Chip(colour), Material = PropModels.Paint.Value, Count = count, Speed = 4f, Height = height });
    }

    /// <summary>
    /// A wreck piece thrown by <see cref="DestroyTrcuk"/>: its box collider is
    /// <paramref name="colliderSize"/> (the mesh's bounds when not given), its look a child that
    /// shrinks away just before the piece is removed.
    /// </summary>
    internal static SceneObject Piece(SceneObject root, string name, Mesh mesh, Material material, Vector3 localPosition, float mass,
        Quaternion? rotation = null, Vector3? colliderSize = null)
    {
        var piece = new SceneObject(name, root);
        piece.Transform.LocalPosition = localPosition;
        if (rotation is { } r) piece.Transform.LocalRotation = r;
        // The look is a child so that shrinking it leaves the collider on the piece at full size.
        // Shrinking starts at 1.55 seconds and ends at 1.95; keep that in step with the moment
        // DestroyTrcuk removes the piece.
        var look = MeshObjects.Create("Look", mesh, material, piece);
        piece.AddComponent(new Rigidbody { Mass = mass });
        piece.AddComponent(new BoxCollider { Size = colliderSize ?? mesh.BoundsSize });
        piece.AddComponent<DestroyTrcuk>();
        piece.AddComponent(new Effects.ShrinkAway { Look = look.Transform, After = 1.55f, Seconds = 0.4f });
        return piece;
    }

    internal static ParticleSystem Effect(SceneObject root, ParticlePreset preset, Vector3 localPosition)
    {
        var ps = ParticleSystem.Create(preset.ToString(), preset, root);
        ps.Transform.LocalPosition = localPosition;
        return ps;
    }
}

/// <summary>Turns a pick-up about the vertical axis and bobs it up and down.</summary>
public class PropSpin : Behaviour
{
    public float DegreesPerSecond = 180f;
    public float BobHeight = 0.2f;
    /// <summary>
    /// Radians per second, not bobs: at 2.5 a full up and down takes about 2.5 seconds.
    /// </summary>
    public float BobSpeed = 2.5f;

    private Vector3 _rest;
    private float _phase;

    protected override void Start()
    {
        // Captured once, and each frame's position is worked out from it. Moving the object later
        // has no lasting effect, because the next Update puts it back around this point.
        _rest = Transform.LocalPosition;
        // The starting phase comes from the world position, so coins in a row bob as a wave. Those
        // with an equal X + Z move together: (10, 0) and (0, 10) both start at 3.7.
        _phase = (Transform.Position.X + Transform.Position.Z) * 0.37f;
    }

    protected override void Update()
    {
        float dt = Platform.Timing.Time.DeltaTime;
        _phase += dt * BobSpeed;
        Transform.Rotate(new Vector3(0, DegreesPerSecond * dt, 0));
        // The offset is added to the rest position, not to the current one, so errors do not build
        // up and the object stays within BobHeight of its rest.
        Transform.LocalPosition = _rest + new Vector3(0, MathF.Sin(_phase) * BobHeight, 0);
    }
}
