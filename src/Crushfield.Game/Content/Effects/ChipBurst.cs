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

    private DebrisPiece[] _chips = [];

    // The chips are made with the burst (a wreck built ahead with the level) and wait switched off.
    protected override void Awake()
    {
        if (Chip is null || Material is null) return;
        _chips = new DebrisPiece[Count];
        for (int i = 0; i < Count; i++) _chips[i] = DebrisPiece.Prepare("Chip", Chip, Material);
    }

    protected override void Start()
    {
        if (Chip is null || Material is null) return;
        var at = Transform.Position;
        // Dice of their own, from where the burst is: the look must not draw from the game's dice.
        var r = new Dice(unchecked((uint)(int)(at.X * 131 + at.Z * 17 + at.Y * 7)));
        for (int i = 0; i < Count; i++)
        {
            float a = MathF.Tau * i / Count + r.Next() * 0.6f;
            float out_ = Speed * (0.5f + r.Next() * 0.8f);
            var v = new Vector3(MathF.Cos(a) * out_, Speed * (0.8f + r.Next()), MathF.Sin(a) * out_);
            var turn = Quaternion.CreateFromYawPitchRoll(r.Next() * 6f, r.Next() * 3f, 0);
            var spin = new Vector3(r.Next() - 0.5f, r.Next() - 0.5f, r.Next() - 0.5f) * 720f;
            var place = at + new Vector3(0, Height, 0);
            if (i < _chips.Length && _chips[i].IsLive()) _chips[i].Throw(place, turn, v, spin, stays: false);
            else DebrisPiece.Spawn("Chip", Chip, Material, place, turn, v, stays: false);
        }
        _chips = [];
    }

    protected override void OnDestroy()
    {
        // Chips never thrown go with the burst.
        foreach (var chip in _chips) if (chip.IsLive()) SceneObject.Destroy(chip.SceneObject);
    }

    /// <summary>A few numbers in [0, 1) from a seed, without a generator object to make.</summary>
    private struct Dice(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 16777216f;
        }
    }
}
