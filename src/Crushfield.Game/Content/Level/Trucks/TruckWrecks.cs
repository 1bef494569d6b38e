using System.Numerics;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// The wreck left where a truck died: a burnt, burning hulk that stays, plus wheels and panels
/// thrown off in the blast that clear away after 2 seconds.
/// </summary>
public static class TruckWrecks
{
    private static readonly Material Burnt = new(new Color(0.09f, 0.08f, 0.08f), null, "Burnt") { Specular = 0.05f };
    private static readonly Material BurntTyre = new(new Color(0.05f, 0.05f, 0.05f), null, "BurntTyre");
    private static readonly Quaternion AxleTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    public static Template For(TruckLook look, TruckHandling handling, string name)
        => new(name + "Wreck", () => Build(look, handling, name));

    private static SceneObject Build(TruckLook look, TruckHandling handling, string name)
    {
        var root = new SceneObject(name + "Wreck");
        float len = look.BodyLength, wid = look.BodyWidth, r = handling.WheelRadius;
        var scorched = new Material(TruckVisuals.Col(look.Body.Darker(0.35f)), null, "Scorched") { Specular = 0.05f };

        // The hulk sits low on its belly, tilted as if it landed badly.
        var hulk = new SceneObject("Hulk", root);
        hulk.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        hulk.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.15f, 0.06f, 0.12f);
        MeshObjects.Create("Tub", MeshBuilder.Box(wid, 0.6f, len), scorched, hulk);
        MeshObjects.Create("Cab", MeshBuilder.Box(wid - 0.3f, 0.55f, len * 0.28f), Burnt, hulk, new Vector3(0, 0.55f, 0.05f),
            Quaternion.CreateFromYawPitchRoll(0, 0, 0.1f));
        MeshObjects.Create("Frame", MeshBuilder.Box(1.3f, 0.25f, len - 0.3f), Burnt, hulk, new Vector3(0, -0.4f, 0));
        hulk.AddComponent(new Rigidbody { Mass = 1200f });
        hulk.AddComponent(new BoxCollider { Size = new Vector3(wid, 0.9f, len), Center = new Vector3(0, 0.1f, 0) });
        var fire = PropBuilder.Effect(hulk, ParticlePreset.Flames, new Vector3(0, 0.6f, -len * 0.25f));
        fire.MaxParticles = 60;
        var smoke = PropBuilder.Effect(hulk, ParticlePreset.Smoke, new Vector3(0, 1f, 0));

        var blast = new SceneObject("Blast", root);
        PropBuilder.Effect(blast, ParticlePreset.Explosion, new Vector3(0, 1f, 0));
        PropBuilder.Effect(blast, ParticlePreset.Sparks, new Vector3(0, 1f, 0));
        // Blast, then burning, then the smoke left over.
        Settings.MotionEffectsContent.ThreePhase(root, blast, 1.5f, fire.SceneObject, 8f, smoke.SceneObject);

        var tyre = MeshBuilder.Cylinder(r, r * 0.9f, 14);
        float halfTrack = wid / 2 + 0.3f, axle = len / 2 - 0.75f;
        var corners = new[] { new Vector3(-halfTrack, r, -axle), new Vector3(halfTrack, r, -axle), new Vector3(-halfTrack, r, axle), new Vector3(halfTrack, r, axle) };
        for (int i = 0; i < corners.Length; i++)
        {
            PropBuilder.Piece(root, "LooseWheel" + i, tyre, BurntTyre, corners[i], 60f, AxleTurn);
        }
        PropBuilder.Piece(root, "Hood", MeshBuilder.Box(wid - 0.1f, 0.1f, len * 0.3f), scorched, new Vector3(0, 1.6f, -len * 0.3f), 25f);
        PropBuilder.Piece(root, "Door", MeshBuilder.Box(0.08f, 0.6f, 1f), scorched, new Vector3(wid / 2 + 0.1f, 1.4f, 0), 15f);
        return root;
    }
}
