using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// A linked GLSL program from the embedded sources, with its uniform locations looked up once.
/// Setters write to the program that is bound (<see cref="Use"/> first).
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private ShaderProgram(string name, Shader shader) { Name = name; Shader = shader; }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;
    /// <summary>The view whose uniforms were last written (the renderer's counter).</summary>
    public long ViewStamp { get; set; } = -1;
    /// <summary>The material state last written, to skip rewriting it for the next batch.</summary>
    public object? MaterialState { get; set; }

    public static ShaderProgram Load(string name, string vertexFile, string fragmentFile, params string[] defines)
    {
        var shader = RL.LoadShaderFromMemory(ShaderSource.Load(vertexFile, defines), ShaderSource.Load(fragmentFile, defines));
        if (!RL.IsShaderValid(shader)) Log.Error($"shader {name} did not compile; drawing falls back to raylib's default");
        return new ShaderProgram(name, shader);
    }

    public void Use(RenderStats stats)
    {
        Rlgl.EnableShader(Id);
        stats.Shader(Id);
    }

    public int Loc(string name)
    {
        if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = RL.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, float v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Float, 1); }
    public void Set(string name, int v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Int, 1); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public void Set(string name, ReadOnlySpan<Vector4> v)
    {
        int l = Loc(name);
        if (l < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(l, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    /// <summary>A matrix in raylib's convention (as Raymath builds them), for <c>m * v</c> in GLSL.</summary>
    public void SetMatrix(string name, Matrix4x4 m) { int l = Loc(name); if (l >= 0) Rlgl.SetUniformMatrix(l, m); }

    public void Dispose() { if (Shader.Id != 0) RL.UnloadShader(Shader); }
}
