using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// Tyre tread textures, one per <see cref="TyreStyle"/>, drawn once and shared: the garage's tyre
/// list offers them in enum order, and each truck's tyre material starts with its own style.
/// The tread runs along V, so scrolling V turns the tyre.
/// </summary>
public static class TyreTextures
{
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Tread = new(0.17f, 0.17f, 0.18f);
    private static Texture[]? _all;

    public static IReadOnlyList<Texture> All => _all ??= Enum.GetValues<TyreStyle>().Select(Make).ToArray();

    public static Texture For(TyreStyle style) => All[(int)style];

    internal static Texture Make(TyreStyle style)
    {
        const int size = 64;
        var t = new Texture(size, size, "Tyre" + style);
        t.Fill((x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            bool block = style switch
            {
                TyreStyle.Chunky => (v * 6 % 1f) < 0.55f && MathF.Abs(u - 0.5f) > 0.06f,
                TyreStyle.Chevron => ((v * 8 + MathF.Abs(u - 0.5f) * 3) % 1f) < 0.45f,
                TyreStyle.Block => ((v * 8 % 1f) < 0.5f) ^ (u > 0.5f),
                TyreStyle.Spiked => MathF.Abs((v * 10 % 1f) - 0.5f) * 2 < 1 - MathF.Abs(u - 0.5f) * 2,
                TyreStyle.Slick => MathF.Abs(u - 0.5f) < 0.03f,
                TyreStyle.Paddle => (v * 5 % 1f) < 0.28f,
                _ => false,
            };
            bool shoulder = u < 0.05f || u > 0.95f;
            return block && !shoulder ? Tread : Rubber;
        });
        return t;
    }
}
