using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UiColor = Crushfield.Platform.Rendering.Color;
using UiImage = Crushfield.Platform.UI.Image;

namespace Crushfield.Platform.Raylib.Ui;

/// <summary>
/// Draws every active canvas of an engine in sort order, after the 3D pass and inside the
/// frame's BeginDrawing/EndDrawing: images as textured triangles (tint, fills, nine-slice,
/// radial), texts from per-size fonts at whole pixels, scroll clipping with scissor rects and
/// canvas-group alpha. Sprites are uploaded once and cached.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private static UiRenderer? _shared;
    private readonly Dictionary<Sprite, (Texture2D texture, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, long> _lastUse = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    /// <summary>Textures of sprites not drawn for this many frames are freed (sprites made on the fly).</summary>
    private const int TextureIdleFrames = 1800;
    private readonly List<UiVertex> _mesh = new();
    private readonly HashSet<Graphic> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly UiFonts _fonts = new();
    private readonly UiAtlas _atlas = new();

    public UiFonts Fonts => _fonts;

    /// <summary>Registers the real font metrics with the engine; call once the window exists.</summary>
    public static void Attach(Engine engine)
    {
        _shared ??= new UiRenderer();
        engine.SetService<ITextMeasurer>(_shared._fonts);
    }

    /// <summary>Draws the engine's UI (nothing when it has no canvases), counting its draws into <paramref name="stats"/>.</summary>
    public static void Draw(Engine engine, RenderStats? stats = null)
    {
        _shared ??= new UiRenderer();
        if (engine.GetService<ITextMeasurer>() is not UiFonts) engine.SetService<ITextMeasurer>(_shared._fonts);
        _shared._stats = stats;
        _shared.DrawFrame(engine);
    }

    private RenderStats? _stats;
    private uint _batchTexture;

    // raylib's batch adds a draw whenever the texture changes and starts over after every flush.
    private void CountQuads(uint texture, int quads)
    {
        if (_stats is null) return;
        if (texture != _batchTexture) { _batchTexture = texture; _stats.Texture(texture); _stats.Draw(0); }
        _stats.Triangles += quads * 2;
    }

    /// <summary>Frees the cached textures and fonts (at window close).</summary>
    public static void Shutdown()
    {
        _shared?.Dispose();
        _shared = null;
    }

    public void DrawFrame(Engine engine)
    {
        var ui = engine.GetService<UiModule>();
        if (ui is null) return;
        int generation = Rendering.RenderWorld.For(engine).Generation;
        _atlas.BeginFrame();
        if (generation != _warmedGeneration) { _warmedGeneration = generation; WarmFonts(engine); }
        _fonts.BeginFrame();
        // Frames and carets drawn as shapes sample the atlas's white patch: no texture switch.
        RL.SetShapesTexture(_atlas.Texture, _atlas.White);
        try { DrawItems(ui); }
        finally
        {
            _fonts.EndFrame();
            Rlgl.DrawRenderBatchActive();
            RL.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        }
        if (++_frame % 600 == 0) FreeIdleTextures();
    }

    private void DrawItems(UiModule ui)
    {
        _batchTexture = 0;
        var items = ui.BuildDrawList();
        UpdateCursor(ui);
        UiRect? clip = null;
        bool scissor = false;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            if (item.Clip != clip)
            {
                if (scissor) { RL.EndScissorMode(); scissor = false; _batchTexture = 0; }
                clip = item.Clip;
                if (clip is { } c)
                {
                    int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
                    int w = (int)MathF.Ceiling(c.XMax) - x, h = (int)MathF.Ceiling(c.YMax) - y;
                    RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
                    scissor = true;
                    _batchTexture = 0;
                }
            }
            try
            {
                switch (item.Graphic)
                {
                    case UiImage image when item.Kind == UiDrawKind.Image: DrawImage(image, item); break;
                    case Text text when item.Kind == UiDrawKind.Text: DrawText(text, item); break;
                    case Text text when item.Kind == UiDrawKind.Caret: DrawCaret(text, item); break;
                    case var g when item.Kind == UiDrawKind.SelectionFrame: DrawFrame(g, item); break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One broken widget must not blank the whole UI; say so once.
                if (_failed.Add(item.Graphic)) Diagnostics.Log.Error($"drawing {item.Graphic} failed: {ex.Message}");
            }
        }
        if (scissor) RL.EndScissorMode();
    }

    private int _warmedGeneration = -1;
    private const byte MinVisibleAlpha = 4;

    /// <summary>
    /// Loads the font of every text in the new scene, hidden ones too, at the size it will be drawn
    /// (the HUD, the result screens), and places it and every sprite in the atlas: building a
    /// glyph sheet takes milliseconds, too long for a frame in play.
    /// </summary>
    private void WarmFonts(Engine engine)
    {
        var texts = new List<Text>();
        foreach (var root in engine.Scenes.AllRoots()) root.CollectInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            if (text.RectTransform.Canvas is not { } canvas) continue;
            // The text's scale against its canvas, times the canvas's own scale on this screen.
            float relative = ScaleOf(text.Transform.LocalToWorldMatrix) / MathF.Max(1e-4f, ScaleOf(canvas.Transform.LocalToWorldMatrix));
            int px = Math.Max(1, (int)MathF.Round(text.FontSize * canvas.ScaleFactor * relative));
            var font = _fonts.Get(px, text.Bold, text.Value);
            // Its glyphs as it reads now, and the figures counters and clocks will need.
            PlaceGlyphs(font, text.Value);
            PlaceGlyphs(font, "0123456789:%/.,-+x");
        }
        // And every sprite into the atlas, so nothing is uploaded while batches are queued.
        var images = new List<UiImage>();
        foreach (var root in engine.Scenes.AllRoots()) root.CollectInChildren(images, includeInactive: true);
        foreach (var image in images) SourceFor(image.Sprite ?? Sprites.White);
    }

    private static float ScaleOf(in Matrix4x4 m) => MathF.Max(1e-4f, new Vector2(m.M11, m.M12).Length());

    private void FreeIdleTextures()
    {
        List<Sprite>? idle = null;
        foreach (var (sprite, used) in _lastUse)
            if (_frame - used > TextureIdleFrames) (idle ??= new()).Add(sprite);
        if (idle is null) return;
        foreach (var sprite in idle)
        {
            if (_textures.Remove(sprite, out var t)) RL.UnloadTexture(t.texture);
            _lastUse.Remove(sprite);
        }
    }

    private MouseCursor _cursor = MouseCursor.Default;

    /// <summary>A hand over buttons and other clickables, a text beam over input fields.</summary>
    private void UpdateCursor(UiModule ui)
    {
        var want = MouseCursor.Default;
        if (ui.HoveredObject?.GetComponentInParent<InputField>() is { } f && f.IsInteractable()) want = MouseCursor.IBeam;
        else if (ui.IsPointerOverClickable) want = MouseCursor.PointingHand;
        if (want == _cursor) return;
        _cursor = want;
        RL.SetMouseCursor(want);
    }

    private static Color ToRaylib(UiColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The texture a sprite is drawn from and where in it (texels): the atlas when it has room, else its own.</summary>
    private (Texture2D Texture, Rectangle Source) SourceFor(Sprite sprite)
    {
        if (_atlas.TryGet(sprite, sprite.Version, sprite.Width, sprite.Height, sprite.Pixels, out var rect)) return (_atlas.Texture, rect);
        return (TextureFor(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height));
    }

    private Texture2D TextureFor(Sprite sprite)
    {
        _lastUse[sprite] = _frame;
        if (_textures.TryGetValue(sprite, out var cached))
        {
            if (cached.version == sprite.Version) return cached.texture;
            RL.UpdateTexture(cached.texture, sprite.Pixels);
            _textures[sprite] = (cached.texture, sprite.Version);
            return cached.texture;
        }
        Texture2D tex;
        unsafe
        {
            fixed (byte* p = sprite.Pixels)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        // Hit areas kept all but invisible (a hundredth of opacity) would cost their full area in blending.
        if (item.Color.A8 < MinVisibleAlpha) return;
        image.PopulateMesh(_mesh);
        if (_mesh.Count == 0) return;
        var (tex, src) = SourceFor(image.Sprite ?? Sprites.White);
        var uv0 = new Vector2(src.X / tex.Width, src.Y / tex.Height);
        var uvSize = new Vector2(src.Width / tex.Width, src.Height / tex.Height);
        var m = item.LocalToScreen;
        var color = ToRaylib(item.Color);
        // Textured triangles go through raylib's quad batch as quads with a repeated corner: a
        // triangle draw would lose its texture whenever the batch switches draw mode.
        Rlgl.CheckRenderBatchLimit(_mesh.Count / 3 * 4);
        CountQuads(tex.Id, _mesh.Count / 3);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < _mesh.Count; i += 3)
        {
            var a = _mesh[i]; var b = _mesh[i + 1]; var c = _mesh[i + 2];
            var pa = Vector2.Transform(a.Position, m);
            var pb = Vector2.Transform(b.Position, m);
            var pc = Vector2.Transform(c.Position, m);
            // raylib culls clockwise triangles; mirrored rects flip the winding, so fix it per triangle.
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0) { (b, c) = (c, b); (pb, pc) = (pc, pb); }
            Vertex(a.Uv, pa, uv0, uvSize); Vertex(b.Uv, pb, uv0, uvSize); Vertex(c.Uv, pc, uv0, uvSize); Vertex(c.Uv, pc, uv0, uvSize);
        }
        Rlgl.End();
    }

    // Sprite coordinates run up from the bottom; texture rows run down from the top.
    private static void Vertex(Vector2 uv, Vector2 p, Vector2 uv0, Vector2 uvSize)
    {
        Rlgl.TexCoord2f(uv0.X + uv.X * uvSize.X, uv0.Y + (1f - uv.Y) * uvSize.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float PixelScale(in Matrix3x2 m) => MathF.Max(1e-4f, new Vector2(m.M11, m.M12).Length());

    /// <summary>Per text: the scale it was last drawn at and for how many frames it has held.</summary>
    private sealed class TextScaleState { public float Scale; public int SteadyFrames; }
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextScaleState> _textScales = new();

    private void DrawText(Text text, in UiDrawItem item)
    {
        var m = item.LocalToScreen;
        float scale = PixelScale(m);
        // A text seen for the first time counts as steady; one whose scale keeps changing (a
        // pop-in effect) borrows loaded font sizes until it has held still for two frames.
        if (!_textScales.TryGetValue(text, out var st))
        {
            st = new TextScaleState { Scale = scale, SteadyFrames = 2 };
            _textScales.Add(text, st);
        }
        if (MathF.Abs(st.Scale - scale) > 1e-4f) { st.Scale = scale; st.SteadyFrames = 0; }
        else if (st.SteadyFrames < 2 && ++st.SteadyFrames == 2) text.InvalidateLayout();
        _fonts.Approximate = st.SteadyFrames < 2;
        TextLayout layout;
        Font font;
        try
        {
            layout = text.Layout(scale);
            if (layout.Lines.Count == 0) return;
            font = _fonts.Get(layout.PixelSize, text.Bold, text.Value);
        }
        finally { _fonts.Approximate = false; }
        float spacing = _fonts.Spacing(font, layout.PixelSize);
        var color = ToRaylib(item.Color);
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        // Glyphs sit in the middle of the taller line box.
        float glyphOffset = (layout.LineHeight * scale - layout.PixelSize) * 0.5f;
        if (text.ShadowColor is { } shadow)
        {
            var offset = Vector2.TransformNormal(text.ShadowOffset, m);
            var shadowColor = ToRaylib(shadow with { A = shadow.A * item.Color.A });
            DrawLines(text, layout, m, font, spacing, shadowColor, angle, mirrored, glyphOffset, offset);
        }
        DrawLines(text, layout, m, font, spacing, color, angle, mirrored, glyphOffset, Vector2.Zero);
    }

    private void DrawLines(Text text, TextLayout layout, in Matrix3x2 m, Font font, float spacing, Color color, float angle, bool mirrored, float glyphOffset, Vector2 offset)
    {
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            var start = Vector2.Transform(new Vector2(line.X, line.Top), m) + offset;
            if (MathF.Abs(angle) < 0.01f || mirrored)
            {
                if (mirrored) start.X = MathF.Min(start.X, Vector2.Transform(new Vector2(line.X + line.Width, line.Top), m).X + offset.X);
                var pos = new Vector2(MathF.Round(start.X), MathF.Round(start.Y + glyphOffset));
                Glyphs(font, line.Text, pos, 0f, layout.PixelSize, spacing, color);
            }
            else
            {
                // Turned about the line's start, as raylib's DrawTextPro does.
                var pivot = start + Rotate(new Vector2(0, glyphOffset), angle);
                Glyphs(font, line.Text, pivot, angle, layout.PixelSize, spacing, color);
            }
        }
    }

    /// <summary>Places every glyph of <paramref name="text"/> in the atlas; false if one does not fit.</summary>
    private bool PlaceGlyphs(Font font, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is ' ' or '\t') continue;
            if (!_atlas.TryGetGlyph(font, RL.GetGlyphIndex(font, rune.Value), out _)) return false;
        }
        return true;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = float.DegreesToRadians(degrees), c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// One line of text as textured quads in raylib's batch, placed the way raylib's DrawTextEx
    /// places them (glyph offsets, padding, advances), from the atlas or, when a glyph does not
    /// fit there, from the font's own texture.
    /// </summary>
    private unsafe void Glyphs(Font font, string line, Vector2 origin, float angle, float size, float spacing, Color color)
    {
        if (font.BaseSize <= 0 || font.Recs == null || font.Glyphs == null) return;
        bool atlas = PlaceGlyphs(font, line);
        var texture = atlas ? _atlas.Texture : font.Texture;
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        float r = float.DegreesToRadians(angle), cos = MathF.Cos(r), sin = MathF.Sin(r);
        bool turned = MathF.Abs(angle) > 0.01f;
        float iw = 1f / texture.Width, ih = 1f / texture.Height;
        Rlgl.CheckRenderBatchLimit(line.Length * 4);
        CountQuads(texture.Id, line.Length);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float x = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = RL.GetGlyphIndex(font, cp);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float dx = x + (glyph.OffsetX - pad) * scale, dy = (glyph.OffsetY - pad) * scale;
                float dw = (rec.Width + 2 * pad) * scale, dh = (rec.Height + 2 * pad) * scale;
                // The padded glyph: in the atlas its own block, in the font's texture around its rect.
                var src = atlas && _atlas.TryGetGlyph(font, index, out var placed) ? placed
                    : new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                float u0 = src.X * iw, v0 = src.Y * ih, u1 = (src.X + src.Width) * iw, v1 = (src.Y + src.Height) * ih;
                var tl = At(origin, turned, cos, sin, dx, dy); var bl = At(origin, turned, cos, sin, dx, dy + dh);
                var br = At(origin, turned, cos, sin, dx + dw, dy + dh); var tr = At(origin, turned, cos, sin, dx + dw, dy);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
    }

    // A static helper, not a local function: a capturing lambda would allocate on every line drawn.
    private static Vector2 At(Vector2 origin, bool turned, float cos, float sin, float x, float y)
        => turned ? origin + new Vector2(x * cos - y * sin, x * sin + y * cos) : origin + new Vector2(x, y);

    /// <summary>
    /// The focus ring: a bright rounded outline a little outside the control, edged dark so it
    /// reads on light buttons too, with a soft glow that breathes. Round controls get a round ring.
    /// </summary>
    private static void DrawFrame(Graphic target, in UiDrawItem item)
    {
        var r = (target.GetComponentInParent<Selectable>()?.RectTransform ?? target.RectTransform).ScreenRect;
        float s = PixelScale(item.LocalToScreen);
        float gap = MathF.Max(2f, 7f * s), core = MathF.Max(2f, MathF.Round(5f * s));
        bool round = target is UiImage { Sprite.Name: "circle" or "ring" };
        float radius = round ? MathF.Min(r.Width, r.Height) / 2 : UiTheme.Radius * s;
        var glow = item.Color;
        var bright = new UiColor(1f - (1f - glow.R) * 0.35f, 1f - (1f - glow.G) * 0.35f, 1f - (1f - glow.B) * 0.35f, 1f);
        float pulse = 0.8f + 0.2f * MathF.Sin((float)RL.GetTime() * 4f);

        const int glowSteps = 6;
        float step = MathF.Max(1.5f, 2.5f * s);
        for (int i = glowSteps; i >= 1; i--)
            Ring(r, round, radius, gap + core + step * (i - 1), step, glow with { A = 0.5f * pulse * (1 - i / (float)(glowSteps + 1)) });
        Ring(r, round, radius, gap - MathF.Max(1f, 1.5f * s), MathF.Max(1f, 1.5f * s), new UiColor(0f, 0f, 0f, 0.55f));
        Ring(r, round, radius, gap, core, bright);
        Ring(r, round, radius, gap + core, MathF.Max(1f, 1.5f * s), new UiColor(0f, 0f, 0f, 0.35f));
    }

    private static void Ring(UiRect r, bool round, float radius, float outset, float thick, UiColor c)
    {
        var rect = new Rectangle(r.X - outset, r.Y - outset, r.Width + 2 * outset, r.Height + 2 * outset);
        float rad = round ? MathF.Min(rect.Width, rect.Height) / 2 : radius + outset;
        float roundness = Math.Clamp(2 * rad / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(rect, roundness, 16, thick, ToRaylib(c));
    }

    private void DrawCaret(Text text, in UiDrawItem item)
    {
        var m = item.LocalToScreen;
        float scale = PixelScale(m);
        var layout = text.Layout(scale);
        var end = text.EndOfText(layout);
        var top = Vector2.Transform(end, m);
        float h = layout.LineHeight * scale;
        RL.DrawRectangle((int)MathF.Round(top.X) + 1, (int)MathF.Round(top.Y + h * 0.1f), Math.Max(2, (int)MathF.Round(2 * scale)), (int)MathF.Round(h * 0.8f), ToRaylib(item.Color));
    }

    public void Dispose()
    {
        if (UiFonts.Ready)
            foreach (var (tex, _) in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
