using System.Diagnostics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib.Ui;

/// <summary>
/// TTF fonts found on the system, one loaded per pixel size and weight so every size is drawn
/// from its own glyph atlas (crisp text). A size's wide atlas (more alphabets, several times the
/// glyphs) is loaded only when a text of that size needs it. Falls back to raylib's built-in font
/// when no TTF is found. Also the real <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    private const int MaxLoaded = 48;
    private readonly Dictionary<(int size, bool bold, bool wide), Font> _fonts = new();
    private readonly LinkedList<(int size, bool bold, bool wide)> _recent = new();
    private readonly HashSet<int> _warnedMissing = new();
    private string? _regularPath, _boldPath;
    private bool _searched;

    /// <summary>Font file overriding the system search (for machines without fontconfig).</summary>
    public const string FontEnvironmentVariable = "CRUSHFIELD_UI_FONT";

    public bool HasTtf { get { Search(); return _regularPath is not null; } }

    private static Task<(string? Regular, string? Bold, string? Covered)>? _backgroundSearch;

    /// <summary>
    /// Asks fontconfig for the UI font on a worker thread (two fc-match runs) while the window
    /// opens, so the first text does not wait for it.
    /// </summary>
    public static void SearchInBackground() => _backgroundSearch ??= Task.Run(FindFaces);

    private void Search()
    {
        if (_searched) return;
        _searched = true;
        (string? Regular, string? Bold, string? Covered) found;
        try { found = _backgroundSearch?.GetAwaiter().GetResult() ?? FindFaces(); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { found = FindFaces(); }
        _regularPath = found.Regular;
        _boldPath = found.Bold;
        var covered = found.Covered;
        if (_regularPath is null) Log.Warning("no TTF font found; UI text uses the built-in font");
        else Log.Info($"UI font: {Path.GetFileName(_regularPath)}");
        // The best match may still lack some alphabets (a machine with few fonts): say which.
        if (covered is not null)
        {
            var lacking = GlyphCoverage.ProbeCodepoints.Where(c => !GlyphCoverage.CharsetCovers(covered, c)).ToList();
            if (lacking.Count > 0)
                Log.Warning($"UI font {Path.GetFileName(_regularPath)} lacks {string.Join(" ", lacking.Select(char.ConvertFromUtf32))}; names with such letters show empty boxes (install fonts-dejavu-core)");
        }
    }

    private static (string? Regular, string? Bold, string? Covered) FindFaces()
    {
        var env = Environment.GetEnvironmentVariable(FontEnvironmentVariable);
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return (env, env, null);
        // Ask for a face that also has the wide set's letters, so a player's name is not drawn as boxes.
        string charset = ":charset=" + GlyphCoverage.Probe;
        // Both at once: each is a process of its own.
        var bold = Task.Run(() => FcMatch("sans-serif:bold" + charset, out _));
        var regular = FcMatch("sans-serif" + charset, out var covered) ?? WindowsFont("segoeui.ttf") ?? WindowsFont("arial.ttf");
        var boldPath = bold.GetAwaiter().GetResult() ?? WindowsFont("segoeuib.ttf") ?? WindowsFont("arialbd.ttf") ?? regular;
        return (regular, boldPath, covered);
    }

    private static string? WindowsFont(string file)
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(dir)) return null;
        var path = Path.Combine(dir, file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, and the codepoint ranges it covers (fontconfig's charset text).</summary>
    private static string? FcMatch(string pattern, out string? charset)
    {
        charset = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}\n%{charset}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var lines = p.StandardOutput.ReadToEnd().Split('\n', 2);
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            string output = lines[0].Trim();
            charset = lines.Length > 1 ? lines[1].Trim() : null;
            bool usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return usable && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Whether a real font can be used now (a window and GL context exist).</summary>
    public static bool Ready => RL.IsWindowReady();

    /// <summary>
    /// While set (a text whose size is animating is being laid out and drawn), a size that is not
    /// loaded yet borrows the nearest loaded one, drawn scaled, instead of loading a new atlas
    /// every frame. Static text always gets a font loaded at its exact size, for crisp glyphs.
    /// </summary>
    public bool Approximate { get; set; }

    /// <summary>Called when the UI starts drawing.</summary>
    public void BeginFrame() => Approximate = false;

    /// <summary>After drawing: game code measuring text always gets the exact font.</summary>
    public void EndFrame() => Approximate = false;

    /// <summary>Atlas size a borrowed size loads when nothing is loaded yet: exact up to 24 px, then steps of 2, 4 and 8.</summary>
    public static int AtlasSize(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (pixelSize <= 24) return pixelSize;
        int step = pixelSize <= 48 ? 2 : pixelSize <= 96 ? 4 : 8;
        return (pixelSize + step - 1) / step * step;
    }

    /// <summary>
    /// The font to draw or measure <paramref name="text"/> with at a pixel size (always drawn at
    /// that size): the usual atlas, or, when the text has letters beyond Latin-1 (a player's name
    /// in Polish, Greek, Russian…), the wide atlas of that size. It takes the text so that no
    /// caller can draw a name from an atlas that lacks its letters.
    /// </summary>
    public Font Get(int pixelSize, bool bold, string text)
    {
        var need = GlyphCoverage.Of(text, out int missing);
        if (missing != 0 && _warnedMissing.Add(missing)) Log.Warning($"U+{missing:X4} is beyond the letters the UI draws; it shows as '?'");
        return Get(pixelSize, bold, need == GlyphSet.Wide);
    }

    private Font Get(int pixelSize, bool bold, bool wide)
    {
        int size = Math.Clamp(pixelSize, 4, 512);
        if (_fonts.TryGetValue((size, bold, wide), out var font))
        {
            Touch((size, bold, wide));
            return font;
        }
        if (Approximate)
        {
            if (Nearest(size, bold, wide) is { } stand) return stand;
            size = AtlasSize(size);
            if (_fonts.TryGetValue((size, bold, wide), out font)) { Touch((size, bold, wide)); return font; }
        }
        return Load(size, bold, wide);
    }

    private void Touch((int, bool, bool) key)
    {
        if (_recent.First?.Value == key) return;
        _recent.Remove(key);
        _recent.AddFirst(key);
    }

    private Font Load(int size, bool bold, bool wide)
    {
        var key = (size, bold, wide);
        Search();
        var path = bold ? _boldPath : _regularPath;
        var font = RL.GetFontDefault();
        if (path is not null)
        {
            var codepoints = wide ? GlyphCoverage.Wide : GlyphCoverage.Basic;
            var loaded = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (RL.IsFontValid(loaded))
            {
                RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
        }
        _fonts[key] = font;
        _recent.AddFirst(key);
        if (_recent.Count > MaxLoaded)
        {
            var old = _recent.Last!.Value;
            _recent.RemoveLast();
            if (_fonts.Remove(old, out var f) && f.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(f);
        }
        return font;
    }

    /// <summary>The loaded size closest to the wanted one, larger ones first (they scale down cleanly).</summary>
    private Font? Nearest(int size, bool bold, bool wide)
    {
        Font? best = null;
        int bestScore = int.MaxValue;
        foreach (var ((s, b, w), f) in _fonts)
        {
            if (b != bold || w != wide) continue;
            int score = s >= size ? s - size : (size - s) * 3;
            if (score < bestScore) { bestScore = score; best = f; }
        }
        return best;
    }

    /// <summary>Letter spacing: none for TTF fonts, a tenth of the size for the built-in one.</summary>
    public float Spacing(Font font, int pixelSize) => font.Texture.Id == RL.GetFontDefault().Texture.Id ? pixelSize / 10f : 0f;

    public float MeasureWidth(string text, int pixelSize, bool bold)
    {
        if (!Ready) return HeadlessTextMeasurer.Instance.MeasureWidth(text, pixelSize, bold);
        if (text.Length == 0) return 0;
        var font = Get(pixelSize, bold, text);
        return RL.MeasureTextEx(font, text, pixelSize, Spacing(font, pixelSize)).X;
    }

    public float LineHeight(int pixelSize, bool bold) => pixelSize * 1.2f;

    public void Dispose()
    {
        if (!Ready) { _fonts.Clear(); return; }
        int defaultId = (int)RL.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values) if (f.Texture.Id != defaultId) RL.UnloadFont(f);
        _fonts.Clear();
        _recent.Clear();
    }
}
