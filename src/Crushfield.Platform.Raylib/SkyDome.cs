using System.Numerics;
using Crushfield.Platform.Rendering;
using Raylib_cs;
using PColor = Crushfield.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// The sky as a dome from the zenith to a little below the horizon, its gradient, sun glow and
/// haze worked out per vertex on the CPU, so its pixels cost a colour and at most one cloud
/// lookup. It is drawn after the opaque world with the depth test on, so sky hidden behind the
/// arena is never shaded. Stars are a second, turning mesh of tiny quads.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    // Elevations in degrees: close together near the horizon, where the colours change fastest.
    private static readonly float[] Rings = [75, 60, 45, 32, 22, 14, 8, 4, 1.5f, 0, -2.5f, -6];
    private const int Segments = 36;
    private const int StarCount = 420;

    private RMesh _dome, _stars;
    private readonly Vector3[] _dirs;

    /// <summary>The lowest elevation the dome reaches (sine); below it the camera's clear colour shows.</summary>
    public static float LowestSine => MathF.Sin(float.DegreesToRadians(Rings[^1]));

    public SkyDome()
    {
        int n = 1 + Rings.Length * Segments;
        _dirs = new Vector3[n];
        _dirs[0] = Vector3.UnitY;
        for (int r = 0; r < Rings.Length; r++)
        {
            float el = float.DegreesToRadians(Rings[r]);
            for (int s = 0; s < Segments; s++)
            {
                float az = MathF.Tau * s / Segments;
                _dirs[1 + r * Segments + s] = new Vector3(MathF.Cos(el) * MathF.Cos(az), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(az));
            }
        }
        var idx = new List<ushort>();
        for (int s = 0; s < Segments; s++) idx.AddRange([0, (ushort)(1 + s), (ushort)(1 + (s + 1) % Segments)]);
        for (int r = 0; r + 1 < Rings.Length; r++)
            for (int s = 0; s < Segments; s++)
            {
                ushort a = (ushort)(1 + r * Segments + s), b = (ushort)(1 + r * Segments + (s + 1) % Segments);
                ushort c = (ushort)(a + Segments), d = (ushort)(b + Segments);
                idx.AddRange([a, c, d, a, d, b]);
            }
        _dome = new RMesh(n, idx.Count / 3);
        _dome.AllocVertices(); _dome.AllocTexCoords(); _dome.AllocColors(); _dome.AllocIndices();
        MemoryMarshalCopy(_dirs, _dome.Vertices);
        idx.ToArray().AsSpan().CopyTo(new Span<ushort>(_dome.Indices, idx.Count));
        RL.UploadMesh(ref _dome, true);
        _stars = BuildStars();
    }

    private static void MemoryMarshalCopy(Vector3[] v, float* dst)
        => System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(v.AsSpan()).CopyTo(new Span<float>(dst, v.Length * 3));

    private static RMesh BuildStars()
    {
        var rng = new Random(7);
        var m = new RMesh(StarCount * 4, StarCount * 2);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var v = new Span<float>(m.Vertices, StarCount * 12);
        var c = new Span<byte>(m.Colors, StarCount * 16);
        var ix = new Span<ushort>(m.Indices, StarCount * 6);
        for (int i = 0; i < StarCount; i++)
        {
            Vector3 d;
            do d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble(), (float)rng.NextDouble() * 2 - 1);
            while (d.LengthSquared() is > 1 or < 0.01f || d.Y < 0.08f);
            d = Vector3.Normalize(d) * 0.99f;
            var right = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var up = Vector3.Cross(right, Vector3.Normalize(d));
            float size = 0.0012f + 0.0016f * (float)rng.NextDouble();
            float fade = Math.Clamp(d.Y / 0.35f, 0, 1);
            byte b = (byte)(255 * (0.45f + 0.55f * (float)rng.NextDouble()) * fade);
            Vector3[] corners = [d - right * size - up * size, d + right * size - up * size, d + right * size + up * size, d - right * size + up * size];
            for (int k = 0; k < 4; k++)
            {
                v[i * 12 + k * 3] = corners[k].X; v[i * 12 + k * 3 + 1] = corners[k].Y; v[i * 12 + k * 3 + 2] = corners[k].Z;
                c[i * 16 + k * 4] = b; c[i * 16 + k * 4 + 1] = b; c[i * 16 + k * 4 + 2] = (byte)Math.Min(255, b + 12); c[i * 16 + k * 4 + 3] = 0;
            }
            ushort o = (ushort)(i * 4);
            ix[i * 6] = o; ix[i * 6 + 1] = (ushort)(o + 1); ix[i * 6 + 2] = (ushort)(o + 2);
            ix[i * 6 + 3] = o; ix[i * 6 + 4] = (ushort)(o + 2); ix[i * 6 + 5] = (ushort)(o + 3);
        }
        RL.UploadMesh(ref m, false);
        return m;
    }

    public int Triangles => _dome.TriangleCount;
    public int StarTriangles => _stars.TriangleCount;

    /// <summary>The sky's colour in a direction, before the final grade: gradient, sun glow, haze.</summary>
    public static PColor ColorAt(Vector3 d, Sky sky, RenderSettingsData settings, Vector3 toSun)
    {
        var horizon = sky.Horizon.ToVector3();
        Vector3 col = d.Y >= 0
            ? Vector3.Lerp(horizon, sky.Zenith.ToVector3(), MathF.Pow(d.Y, 0.6f))
            : Vector3.Lerp(horizon, sky.Ground.ToVector3(), Math.Clamp(-d.Y * 4, 0, 1));
        if (sky.SunSize > 0) col += sky.SunColor.ToVector3() * MathF.Pow(MathF.Max(Vector3.Dot(d, toSun), 0), 24f) * 0.3f;
        if (settings.Fog) col = Vector3.Lerp(col, settings.FogColor.ToVector3(), Math.Clamp(1 - MathF.Abs(d.Y) * 6, 0, 1) * 0.8f);
        return new PColor(col.X, col.Y, col.Z);
    }

    /// <summary>Writes this frame's colours and cloud coordinates to the dome.</summary>
    public void Update(Sky sky, RenderSettingsData settings, Vector3 toSun, bool clouds)
    {
        var uv = new Span<float>(_dome.TexCoords, _dirs.Length * 2);
        var c = new Span<byte>(_dome.Colors, _dirs.Length * 4);
        float rot = float.DegreesToRadians(sky.Rotation);
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        for (int i = 0; i < _dirs.Length; i++)
        {
            var d = _dirs[i];
            var col = ColorAt(d, sky, settings, toSun);
            float cover = clouds && sky.Clouds && d.Y > 0 ? Math.Clamp(d.Y / 0.25f, 0, 1) * 0.8f : 0f;
            c[i * 4] = col.R8; c[i * 4 + 1] = col.G8; c[i * 4 + 2] = col.B8; c[i * 4 + 3] = PColor.ToByte(cover);
            // Clouds on a flat layer overhead, turning with the sky.
            float x = cr * d.X + sr * d.Z, z = -sr * d.X + cr * d.Z;
            float k = 0.18f / (MathF.Max(d.Y, 0) + 0.15f);
            uv[i * 2] = x * k; uv[i * 2 + 1] = z * k;
        }
        RL.UpdateMeshBuffer(_dome, 1, _dome.TexCoords, _dirs.Length * 2 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_dome, 3, _dome.Colors, _dirs.Length * 4, 0);
    }

    public void DrawDome() => Draw(_dome);
    public void DrawStars() => Draw(_stars);

    private static void Draw(in RMesh m)
    {
        if (!Rlgl.EnableVertexArray(m.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, m.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        RL.UnloadMesh(_dome);
        RL.UnloadMesh(_stars);
    }
}
