namespace Crushfield.Platform.Raylib;

/// <summary>
/// What the GPU was asked to do: draw calls, triangles and state changes (program and texture
/// binds) for the current frame, and their sums over the run for the bench report.
/// </summary>
public sealed class RenderStats
{
    public int Draws, Triangles, ShaderBinds, TextureBinds;
    /// <summary>Fragments shaded in the last frame, when counting is on (it stalls the GPU every frame).</summary>
    public ulong Fragments;

    private long _frames, _draws, _triangles, _shaders, _textures, _uiDraws, _shadowDraws, _shadowTriangles;
    private int _uiStart;
    private ulong _fragments;
    private uint _lastShader, _lastTexture;

    public long Frames => _frames;
    /// <summary>The draws and triangles of the frame last ended.</summary>
    public int LastDraws { get; private set; }
    public int LastTriangles { get; private set; }

    /// <summary>One draw of <paramref name="triangles"/> triangles (instances included).</summary>
    public void Draw(int triangles) { Draws++; Triangles += triangles; }

    /// <summary>Counts a program bind unless the program is already bound.</summary>
    public void Shader(uint id) { if (id != _lastShader) { _lastShader = id; ShaderBinds++; } }

    /// <summary>Counts a texture bind unless the texture is already bound.</summary>
    public void Texture(uint id) { if (id != _lastTexture) { _lastTexture = id; TextureBinds++; } }

    /// <summary>Something else bound programs or textures behind our back (raylib's batch): count the next binds.</summary>
    public void ForgetBindings() { _lastShader = 0; _lastTexture = 0; }

    /// <summary>The shadow pass's share of the frame's draws and triangles (counted in them too).</summary>
    public void Shadow(int draws, int triangles) { _shadowDraws += draws; _shadowTriangles += triangles; }

    /// <summary>Marks where the frame's UI begins, to tell its draws apart.</summary>
    public void BeginUi() => _uiStart = Draws;

    public void EndFrame()
    {
        _frames++;
        _uiDraws += Draws - _uiStart;
        _uiStart = 0;
        LastDraws = Draws; LastTriangles = Triangles;
        _draws += Draws; _triangles += Triangles; _shaders += ShaderBinds; _textures += TextureBinds; _fragments += Fragments;
        Draws = Triangles = ShaderBinds = TextureBinds = 0;
        Fragments = 0;
        ForgetBindings();
    }

    /// <summary>Per-frame means over the run as bench keys.</summary>
    public string Report(bool fragments)
    {
        double n = Math.Max(1, _frames);
        var s = $"draws={_draws / n:0.0} ui_draws={_uiDraws / n:0.0} triangles={_triangles / n:0} shaders={_shaders / n:0.0} textures={_textures / n:0.0} shadow_draws={_shadowDraws / n:0.0} shadow_triangles={_shadowTriangles / n:0}";
        return fragments ? s + $" fragments={_fragments / n / 1e6:0.000}M" : s;
    }
}
