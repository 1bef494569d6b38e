using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Effects;

/// <summary>Throws chips of wreckage about when it first runs: splinters of a smashed crate, shards of a wrecked truck. They settle and shrink away; none of them collide.</summary>
public sealed class ChipBurst : Behaviour
{
    public Mesh? Chip;
    public Material? Material;
    public int Count = 8;
    public float Speed = 5f;
    public float Height = 0.8f;

    protected override void Start()
    {
        if (Chip is null || Material is null) return;
        var at = Transform.Position;
        // Dice of their own, from where the burst is: the look must not draw from the game's dice.
        var r = new Random(unchecked((int)(at.X * 131 + at.Z * 17 + at.Y * 7)));
        for (int i = 0; i < Count; i++)
        {
            float a = MathF.Tau * i / Count + (float)r.NextDouble() * 0.6f;
            float out_ = Speed * (0.5f + (float)r.NextDouble() * 0.8f);
            var v = new Vector3(MathF.Cos(a) * out_, Speed * (0.8f + (float)r.NextDouble()), MathF.Sin(a) * out_);
            var turn = Quaternion.CreateFromYawPitchRoll((float)r.NextDouble() * 6f, (float)r.NextDouble() * 3f, 0);
            DebrisPiece.Spawn("Chip", Chip, Material, at + new Vector3(0, Height, 0), turn, v, stays: false, random: r);
        }
    }
}
