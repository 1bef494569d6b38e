using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Content.Level.Stadium;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// A level laid out for its picture on the level tile: its dirt floor and walls, ramps, props
/// and enemy trucks where the designers put them, with no physics. It stays hidden far from the
/// menu's stadium and is shown only while its picture is taken.
/// </summary>
internal static class LevelDiorama
{
    /// <summary>Where the dioramas stand: beyond the menu camera's far plane.</summary>
    public static readonly Vector3 Origin = new(4000f, 0f, 0f);

    private static readonly Material RampWood = new(Color.White, null, "DioramaRamp") { Specular = 0.12f };
    private static readonly Material Crate = new(Color.White, TextureGenerator.Crate(new Color(0.72f, 0.5f, 0.27f)), "DioramaCrate");
    private static readonly Material TruckPaint = new(Color.White, null, "DioramaTruck") { Specular = 0.45f };

    public static SceneObject Build(LevelDefinition def, SceneObject? parent = null)
    {
        var look = def.Look;
        float h = look.HalfSize;
        var root = new SceneObject("Diorama" + (def.Index + 1), parent);
        root.Transform.Position = Origin;
        MeshObjects.Create("Ground", StadiumBuilder.Ground(look, h * 2.4f, def.Index + 1), StadiumBuilder.GroundMaterial(look, h), root);

        StadiumBuilder.WallLooks(root, look, def.Index * 3);

        foreach (var ramp in def.Ramps)
        {
            var r = Placed("Ramp", root, ramp.Pose);
            float angle = MathF.Atan2(ramp.Height, ramp.Length) * MathUtil.Rad2Deg;
            float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
            MeshObjects.Create("Deck", StadiumBuilder.RampDeck(new Vector3(6f, 0.5f, slope)), RampWood, r, new Vector3(0, ramp.Height / 2f, 0), MathUtil.FromEuler(angle, 0, 0));
        }
        int drum = 0;
        foreach (var prop in def.Props)
        {
            var p = Placed(prop.Kind.ToString(), root, prop.Pose);
            switch (prop.Kind)
            {
                case PropKind.Hut: MeshObjects.Create("Hut", PropModels.Hut(), PropModels.Paint.Value, p); break;
                case PropKind.IceVan: MeshObjects.Create("IceVan", PropModels.IceVan(), PropModels.Paint.Value, p); break;
                case PropKind.Drum: MeshObjects.Create("Drum", PropModels.Drum(drum++ % 4), PropModels.Paint.Value, p); break;
                default:
                    float s = prop.Kind == PropKind.SolidCrate ? 2.2f : 1.6f;
                    MeshObjects.Create("Crate", MeshBuilder.Box(s, s, s), Crate, p, new Vector3(0, s / 2, 0));
                    break;
            }
        }
        for (int i = 0; i < def.Enemies.Count; i++)
        {
            var enemy = TruckCatalogue.Enemy(def.Index + i);
            var lod = TruckModel.For(enemy.Look, enemy.Handling.WheelRadius).Lod;
            var t = Placed("Enemy", root, def.Enemies[i]);
            MeshObjects.Create("Lod", lod, TruckPaint, t, new Vector3(0, -lod.BoundsMin.Y, 0));
        }
        // Towers at the corners and hills on the horizon, so the picture has a skyline.
        foreach (var corner in StadiumScenery.TowerCorners(h)) StadiumScenery.FloodlightTower(root, corner, snowy: false);
        StadiumScenery.Hills(root, def.Index * 31 + 3, snowy: false);
        // A handful of draw calls; nothing here casts a shadow (the pictures use blob shadows).
        foreach (var batch in StaticBatch.Combine(root, includeAll: true)) batch.GetComponent<MeshRenderer>()!.CastShadows = false;
        root.SetActive(false);
        return root;
    }

    /// <summary>Where a level's picture looks: its first enemy truck, on its spot, with the arena beyond it.</summary>
    public static Vector3 Focus(LevelDefinition def)
        => def.Enemies.Count > 0 ? def.Enemies[0].Position with { Y = 0 } : Vector3.Zero;

    private static SceneObject Placed(string name, SceneObject parent, Pose pose)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pose.Position with { Y = 0 };
        o.Transform.LocalRotation = MathUtil.FromEuler(0, pose.Heading, 0);
        return o;
    }
}
