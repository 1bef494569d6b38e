using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib.Ui;

/// <summary>
/// One texture holding the UI's sprites and the glyphs of its fonts, so a canvas draws as one
/// batch: raylib starts a new draw call whenever the texture changes. Entries are packed on
/// shelves with a border (sprites repeat their edge pixels into it, glyphs stay clear), so
/// filtering never bleeds in a neighbour. When the texture is full, callers fall back to the
/// entry's own texture and the atlas starts over at the next frame.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Pad = 2;

    private readonly record struct Entry(Rectangle Rect, int Version);

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Texture, int Glyph), Rectangle> _glyphs = new();
    private Texture2D _texture;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _full;
    private byte[] _scratch = [];
    private byte[] _glyphPixels = [];

    public Texture2D Texture => _texture;
    /// <summary>A white patch, for shapes drawn with the atlas bound (frames, carets).</summary>
    public Rectangle White { get; private set; }
    public int Count => _entries.Count + _glyphs.Count;
    /// <summary>Times the atlas ran out of room and started over.</summary>
    public int Resets { get; private set; }

    private void EnsureTexture()
    {
        if (_texture.Id != 0) return;
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        _texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_texture, TextureWrap.Clamp);
        Reset();
    }

    private void Reset()
    {
        _entries.Clear();
        _glyphs.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _full = false;
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        White = Place(8, 8, white, 8 * 4, false) is { } r ? new Rectangle(r.X + 2, r.Y + 2, 4, 4) : default;
    }

    /// <summary>Starts a frame; after a frame that ran out of room the atlas starts over.</summary>
    public void BeginFrame()
    {
        EnsureTexture();
        if (!_full) return;
        Resets++;
        Reset();
    }

    /// <summary>Where a sprite's pixels sit in the atlas (texels), placing or refreshing them as needed; false when there is no room.</summary>
    public bool TryGet(object key, int version, int width, int height, ReadOnlySpan<byte> rgba, out Rectangle rect)
    {
        EnsureTexture();
        if (_entries.TryGetValue(key, out var e))
        {
            rect = e.Rect;
            if (e.Version != version)
            {
                Upload(rect, width, height, rgba, width * 4, false);
                _entries[key] = e with { Version = version };
            }
            return true;
        }
        if (Place(width, height, rgba, width * 4, false) is not { } placed) { rect = default; return false; }
        _entries[key] = new Entry(placed, version);
        rect = placed;
        return true;
    }

    /// <summary>
    /// Where one glyph of a font sits in the atlas, with the font's glyph padding around it as
    /// raylib draws it (texels); placed from the glyph image raylib keeps, on first use. False
    /// when the glyph has no image in a known format or there is no room.
    /// </summary>
    public bool TryGetGlyph(Font font, int index, out Rectangle rect)
    {
        var key = (font.Texture.Id, index);
        if (_glyphs.TryGetValue(key, out rect)) return true;
        EnsureTexture();
        if (font.Glyphs == null || (uint)index >= (uint)font.GlyphCount) return false;
        var image = font.Glyphs[index].Image;
        int gp = Math.Max(0, font.GlyphPadding);
        int w = Math.Max(0, image.Width) + 2 * gp, h = Math.Max(0, image.Height) + 2 * gp;
        if (w <= 0 || h <= 0) return false;
        // A kept buffer: after the atlas starts over every glyph is placed again, and a new array each was garbage.
        if (_glyphPixels.Length < w * h * 4) _glyphPixels = new byte[w * h * 4];
        var rgba = _glyphPixels.AsSpan(0, w * h * 4);
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 255; rgba[i + 3] = 0; }
        if (image.Data != null && image.Width > 0 && image.Height > 0 && !CopyGlyph(image, rgba, w, gp)) return false;
        if (Place(w, h, rgba, w * 4, true) is not { } placed) return false;
        _glyphs[key] = rect = placed;
        return true;
    }

    // raylib keeps glyph images as white with coverage in alpha (or plain coverage).
    private static bool CopyGlyph(Image image, Span<byte> rgba, int w, int gp)
    {
        var src = (byte*)image.Data;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int d = ((y + gp) * w + x + gp) * 4;
                switch (image.Format)
                {
                    case PixelFormat.UncompressedGrayAlpha:
                    {
                        int s = (y * image.Width + x) * 2;
                        rgba[d] = rgba[d + 1] = rgba[d + 2] = src[s]; rgba[d + 3] = src[s + 1];
                        break;
                    }
                    case PixelFormat.UncompressedR8G8B8A8:
                    {
                        int s = (y * image.Width + x) * 4;
                        rgba[d] = src[s]; rgba[d + 1] = src[s + 1]; rgba[d + 2] = src[s + 2]; rgba[d + 3] = src[s + 3];
                        break;
                    }
                    case PixelFormat.UncompressedGrayscale:
                        rgba[d + 3] = src[y * image.Width + x];
                        break;
                    default:
                        return false;
                }
            }
        return true;
    }

    private Rectangle? Place(int w, int h, ReadOnlySpan<byte> rgba, int stride, bool clearEdge)
    {
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (pw > Size || ph > Size) return null;
        if (_shelfX + pw > Size) { _shelfY += _shelfHeight; _shelfX = 0; _shelfHeight = 0; }
        if (_shelfY + ph > Size) { _full = true; return null; }
        var rect = new Rectangle(_shelfX + Pad, _shelfY + Pad, w, h);
        _shelfX += pw;
        _shelfHeight = Math.Max(_shelfHeight, ph);
        Upload(rect, w, h, rgba, stride, clearEdge);
        return rect;
    }

    // Writes the pixels with their border (edge pixels repeated, or clear), in one upload.
    private void Upload(Rectangle rect, int w, int h, ReadOnlySpan<byte> rgba, int stride, bool clearEdge)
    {
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, w - 1);
                int d = (y * pw + x) * 4;
                if (clearEdge && (sx != x - Pad || sy != y - Pad))
                {
                    _scratch[d] = _scratch[d + 1] = _scratch[d + 2] = 255; _scratch[d + 3] = 0;
                    continue;
                }
                int s = sy * stride + sx * 4;
                _scratch[d] = rgba[s]; _scratch[d + 1] = rgba[s + 1]; _scratch[d + 2] = rgba[s + 2]; _scratch[d + 3] = rgba[s + 3];
            }
        }
        fixed (byte* p = _scratch)
            Rlgl.UpdateTexture(_texture.Id, (int)rect.X - Pad, (int)rect.Y - Pad, pw, ph, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Dispose()
    {
        if (_texture.Id != 0 && RL.IsWindowReady()) RL.UnloadTexture(_texture);
        _texture = default;
        _entries.Clear();
        _glyphs.Clear();
    }
}
