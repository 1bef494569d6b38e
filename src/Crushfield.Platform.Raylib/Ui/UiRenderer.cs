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
        if (generation != _warmedGeneration) { _warmedGeneration = generation; WarmFonts(engine); }
        _fonts.BeginFrame();
        try { DrawItems(ui); }
        finally { _fonts.EndFrame(); }
        if (++_frame % 600 == 0) FreeIdleTextures();
    }

    private void DrawItems(UiModule ui)
    {
        _batchTexture = 0;
        var items = ui.BuildDrawList();
        UpdateCursor(ui);
        UiRect? clip = null;
        bool scissor = false;
        foreach (var item in items)
        {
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
    /// (the HUD, the result screens): building a glyph atlas takes milliseconds, too long for a
    /// frame in play.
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
            _fonts.Get(px, text.Bold, text.Value);
        }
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
        var tex = TextureFor(image.Sprite ?? Sprites.White);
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
            Vertex(a.Uv, pa); Vertex(b.Uv, pb); Vertex(c.Uv, pc); Vertex(c.Uv, pc);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 uv, Vector2 p)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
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
        int glyphs = 0;
        foreach (var line in layout.Lines) glyphs += line.Text.Length;
        CountQuads(font.Texture.Id, text.ShadowColor is null ? glyphs : glyphs * 2);
    }

    private static void DrawLines(Text text, TextLayout layout, in Matrix3x2 m, Font font, float spacing, Color color, float angle, bool mirrored, float glyphOffset, Vector2 offset)
    {
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            var start = Vector2.Transform(new Vector2(line.X, line.Top), m) + offset;
            if (MathF.Abs(angle) < 0.01f || mirrored)
            {
                if (mirrored) start.X = MathF.Min(start.X, Vector2.Transform(new Vector2(line.X + line.Width, line.Top), m).X + offset.X);
                var pos = new Vector2(MathF.Round(start.X), MathF.Round(start.Y + glyphOffset));
                RL.DrawTextEx(font, line.Text, pos, layout.PixelSize, spacing, color);
            }
            else
            {
                RL.DrawTextPro(font, line.Text, start, new Vector2(0, -glyphOffset), angle, layout.PixelSize, spacing, color);
            }
        }
    }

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

        void Ring(float outset, float thick, UiColor c)
        {
            var rect = new Rectangle(r.X - outset, r.Y - outset, r.Width + 2 * outset, r.Height + 2 * outset);
            float rad = round ? MathF.Min(rect.Width, rect.Height) / 2 : radius + outset;
            float roundness = Math.Clamp(2 * rad / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            RL.DrawRectangleRoundedLinesEx(rect, roundness, 16, thick, ToRaylib(c));
        }

        const int glowSteps = 6;
        float step = MathF.Max(1.5f, 2.5f * s);
        for (int i = glowSteps; i >= 1; i--)
            Ring(gap + core + step * (i - 1), step, glow with { A = 0.5f * pulse * (1 - i / (float)(glowSteps + 1)) });
        Ring(gap - MathF.Max(1f, 1.5f * s), MathF.Max(1f, 1.5f * s), new UiColor(0f, 0f, 0f, 0.55f));
        Ring(gap, core, bright);
        Ring(gap + core, MathF.Max(1f, 1.5f * s), new UiColor(0f, 0f, 0f, 0.35f));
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
        _fonts.Dispose();
    }
}
