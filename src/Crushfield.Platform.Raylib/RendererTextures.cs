using Crushfield.Platform.Rendering;
using PColor = Crushfield.Platform.Rendering.Color;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// The 3D renderer's own textures (glow dot, blob shadow, clouds), drawn on the CPU, so a worker
/// thread can make them while the first screen is up.
/// </summary>
internal sealed record RendererTextures(Texture Dot, Texture Blob, Texture Clouds)
{
    public static RendererTextures Make()
    {
        var dot = TextureGenerator.SoftDot(64);
        var blob = new Texture(64, 64, "Blob");
        blob.Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
            return new PColor(1, 1, 1, MathF.Pow(Math.Clamp(1 - d, 0, 1), 0.6f));
        });
        var clouds = new Texture(256, 256, "Clouds");
        clouds.Fill((x, y) => { float n = TextureGenerator.Fbm(x, y, 256, 4, 17); return new PColor(n, n, n); });
        return new RendererTextures(dot, blob, clouds);
    }
}
