using System.Numerics;
using Crushfield.Game.Content.Effects;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// The wreck left where a truck died: its own body, burnt and battered, lying low on its belly
/// and burning; wheels and panels thrown off in the blast that clear away after 2 seconds; a
/// flash, a shock ring and chips of wreckage. The colliders keep the sizes they always had.
/// </summary>
public static class TruckWrecks
{
    private static readonly Material Burnt = new(Color.White, null, "Burnt") { Specular = 0.05f };
    private static readonly Material BurntTyre = new(new Color(0.06f, 0.06f, 0.06f), null, "BurntTyre") { Specular = 0.02f };
    private static readonly Quaternion AxleTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private static readonly Dictionary<(TruckLook, float), (Mesh Hulk, Mesh Wheel, Mesh Panel, Mesh Chip)> Meshes = new();

    public static Template For(TruckLook look, TruckHandling handling, string name)
        => new(name + "Wreck", () => Build(look, handling, name));

    private static (Mesh Hulk, Mesh Wheel, Mesh Panel, Mesh Chip) MeshesFor(TruckLook look, float r)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue((look, r), out var m)) return m;
            var model = TruckModel.For(look, r);
            var d = model.Dims;
            // The body burnt through: paint gone to soot, patches of it left.
            var hulk = model.Body.Clone("WreckHulk");
            var soot = new Color(0.07f, 0.06f, 0.055f);
            for (int i = 0; i < hulk.Colors!.Length; i++)
            {
                var p = hulk.Vertices[i];
                float patch = 0.5f + 0.5f * MathF.Sin(p.X * 5.1f + p.Z * 2.3f) * MathF.Cos(p.Y * 4.7f - p.Z * 1.3f);
                hulk.Colors[i] = Color.Lerp(hulk.Colors[i], soot, 0.7f + 0.25f * patch);
            }
            hulk.MarkChanged();
            // A wheel as it flies off: the tyre and its rim, turned to lie along the piece's Y (the collider's frame).
            var wheel = new ShapeBuilder();
            wheel.Placement = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(AxleTurn));
            wheel.Paint(new Color(0.35f, 0.35f, 0.35f)).Add(model.Tyre);
            wheel.Paint(new Color(0.3f, 0.28f, 0.26f)).Add(model.RimRight);
            var panel = new ShapeBuilder();
            panel.Paint(TruckBodyKit.C(look.Body.Darker(0.3f))).Box(Vector3.Zero, new Vector3(d.Width - 0.1f, 0.1f, d.Length * 0.3f), 0.03f);
            var chip = new ShapeBuilder();
            chip.Paint(TruckBodyKit.C(look.Body.Darker(0.4f))).Box(Vector3.Zero, new Vector3(0.35f, 0.05f, 0.25f), 0.01f);
            m = (hulk, wheel.Build("WreckWheel"), panel.Build("WreckPanel"), chip.Build("WreckChip"));
            Meshes[(look, r)] = m;
            return m;
        }
    }

    private static SceneObject Build(TruckLook look, TruckHandling handling, string name)
    {
        var root = new SceneObject(name + "Wreck");
        float len = look.BodyLength, wid = look.BodyWidth, r = handling.WheelRadius;
        var meshes = MeshesFor(look, r);
        var dims = new TruckDims(len, wid, r);
        var scorched = new Material(TruckVisuals.Col(look.Body.Darker(0.35f)), null, "Scorched") { Specular = 0.05f };

        // The hulk sits low on its belly, tilted as if it landed badly.
        var hulk = new SceneObject("Hulk", root);
        hulk.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        hulk.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.15f, 0.06f, 0.12f);
        var body = MeshObjects.Create("Body", meshes.Hulk.Clone("WreckHulk"), Burnt, hulk, new Vector3(0, -0.35f - dims.Bottom, 0));
        // Crushed: every vertex knocked a little out of place, from dice of its own.
        body.AddComponent(new MeshDeformer { deformationAmount = 0.05f, random = new Random(look.GetHashCode()) });
        hulk.AddComponent(new Rigidbody { Mass = 1200f });
        hulk.AddComponent(new BoxCollider { Size = new Vector3(wid, 0.9f, len), Center = new Vector3(0, 0.1f, 0) });
        var fire = PropBuilder.Effect(hulk, ParticlePreset.Flames, new Vector3(0, 0.6f, -len * 0.25f));
        fire.MaxParticles = 60;
        var smoke = PropBuilder.Effect(hulk, ParticlePreset.Smoke, new Vector3(0, 1f, 0));

        var blast = new SceneObject("Blast", root);
        PropBuilder.Effect(blast, ParticlePreset.Explosion, new Vector3(0, 1f, 0));
        PropBuilder.Effect(blast, ParticlePreset.Sparks, new Vector3(0, 1f, 0));
        blast.AddComponent<Blast>();
        blast.AddComponent(new ChipBurst { Chip = meshes.Chip, Material = Burnt, Count = 10, Speed = 6f, Height = 1.2f });
        // Blast, then burning, then the smoke left over.
        Settings.MotionEffectsContent.ThreePhase(root, blast, 1.5f, fire.SceneObject, 8f, smoke.SceneObject);

        float halfTrack = dims.HalfTrack, axle = dims.Axle;
        var corners = new[] { new Vector3(-halfTrack, r, -axle), new Vector3(halfTrack, r, -axle), new Vector3(-halfTrack, r, axle), new Vector3(halfTrack, r, axle) };
        // The boxes the thrown pieces always had: a wheel of radius r and width 0.9r standing on its axle.
        var wheelBox = new Vector3(2 * r, 0.9f * r, 2 * r);
        for (int i = 0; i < corners.Length; i++)
            PropBuilder.Piece(root, "LooseWheel" + i, meshes.Wheel, BurntTyre, corners[i], 60f, AxleTurn, wheelBox);
        PropBuilder.Piece(root, "Hood", meshes.Panel, scorched, new Vector3(0, 1.6f, -len * 0.3f), 25f, colliderSize: new Vector3(wid - 0.1f, 0.1f, len * 0.3f));
        PropBuilder.Piece(root, "Door", MeshBuilder.Box(0.08f, 0.6f, 1f), scorched, new Vector3(wid / 2 + 0.1f, 1.4f, 0), 15f);
        return root;
    }
}
