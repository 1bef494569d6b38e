using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale (scrolling textures
/// move the offset), an emissive colour added after lighting, and an unlit switch for glowing or
/// flat things. Materials are shared by reference; change a copy to change one object.
/// </summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name = "Material") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    public Material(Color color, Texture? texture = null, string name = "Material") : this(name)
    {
        Color = color;
        MainTexture = texture;
    }

    public string Name { get; set; }
    public int Id { get; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    /// <summary>Blended over what is behind it using the colour's alpha; drawn after opaque objects.</summary>
    public bool Transparent { get; set; }
    /// <summary>0 matte to 1 glossy: the strength of the sun's highlight.</summary>
    public float Specular { get; set; } = 0.15f;

    public Material Copy(string? name = null) => new(name ?? Name)
    {
        Color = Color, MainTexture = MainTexture, MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale, Emission = Emission, Unlit = Unlit, Transparent = Transparent, Specular = Specular,
    };

    public override string ToString() => Name;
}
