using System.Diagnostics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib.Ui;

/// <summary>
/// TTF fonts found on the system, one loaded per pixel size and weight so every size is drawn
/// from its own glyph atlas (crisp text). Falls back to raylib's built-in font when no TTF is
/// found. Also the real <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    private const int MaxLoaded = 48;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(int size, bool bold), Font> _fonts = new();
    private readonly LinkedList<(int size, bool bold)> _recent = new();
    private string? _regularPath, _boldPath;
    private bool _searched;

    /// <summary>Font file overriding the system search (for machines without fontconfig).</summary>
    public const string FontEnvironmentVariable = "CRUSHFIELD_UI_FONT";

    public bool HasTtf { get { Search(); return _regularPath is not null; } }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private void Search()
    {
        if (_searched) return;
        _searched = true;
        var env = Environment.GetEnvironmentVariable(FontEnvironmentVariable);
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) { _regularPath = _boldPath = env; return; }
        _regularPath = FcMatch("sans-serif") ?? WindowsFont("segoeui.ttf") ?? WindowsFont("arial.ttf");
        _boldPath = FcMatch("sans-serif:bold") ?? WindowsFont("segoeuib.ttf") ?? WindowsFont("arialbd.ttf") ?? _regularPath;
        if (_regularPath is null) Log.Warning("no TTF font found; UI text uses the built-in font");
        else Log.Info($"UI font: {Path.GetFileName(_regularPath)}");
    }

    private static string? WindowsFont(string file)
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(dir)) return null;
        var path = Path.Combine(dir, file);
        return File.Exists(path) ? path : null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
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

    /// <summary>The font to draw or measure a pixel size with (always drawn at that size).</summary>
    public Font Get(int pixelSize, bool bold)
    {
        int size = Math.Clamp(pixelSize, 4, 512);
        if (_fonts.TryGetValue((size, bold), out var font))
        {
            Touch((size, bold));
            return font;
        }
        if (Approximate)
        {
            if (Nearest(size, bold) is { } stand) return stand;
            size = AtlasSize(size);
            if (_fonts.TryGetValue((size, bold), out font)) { Touch((size, bold)); return font; }
        }
        return Load(size, bold);
    }

    private void Touch((int, bool) key)
    {
        if (_recent.First?.Value == key) return;
        _recent.Remove(key);
        _recent.AddFirst(key);
    }

    private Font Load(int size, bool bold)
    {
        var key = (size, bold);
        Search();
        var path = bold ? _boldPath : _regularPath;
        var font = RL.GetFontDefault();
        if (path is not null)
        {
            var loaded = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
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
    private Font? Nearest(int size, bool bold)
    {
        Font? best = null;
        int bestScore = int.MaxValue;
        foreach (var ((s, b), f) in _fonts)
        {
            if (b != bold) continue;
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
        var font = Get(pixelSize, bold);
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
