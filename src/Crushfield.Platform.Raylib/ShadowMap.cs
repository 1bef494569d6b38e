using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Rendering;
using Raylib_cs;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// The sun's depth map: a depth texture at the size the quality level asks for, read through a
/// comparison sampler so one lookup gives a filtered lit-or-shadowed answer. The light's box is
/// centred ahead of the camera and snapped to whole texels, so shadow edges stay still while
/// the camera moves. The renderer keeps two and samples the one drawn the frame before, so it
/// keeps the light's view-projection it was drawn with.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _fbo, _texture;
    private bool _failed;

    public int Size { get; private set; }
    public uint Texture => _texture;
    /// <summary>The light's view-projection the map was last drawn with (what the lit shaders project by).</summary>
    public Matrix4x4 ViewProjection { get; set; }
    /// <summary>What the map covers as last drawn (nothing outside it is shadowed).</summary>
    public LightBox Box { get; set; }
    /// <summary>The renderer's frame the map was last drawn in; -1 for never.</summary>
    public long DrawnFrame { get; set; } = -1;
    /// <summary>False where the driver would not take the comparison mode (the map is then unused).</summary>
    public bool Usable => _fbo != 0 && !_failed;

    /// <summary>Makes sure the map exists at <paramref name="size"/> texels; false when it cannot.</summary>
    public bool Ensure(int size)
    {
        if (_failed) return false;
        if (_fbo != 0 && Size == size) return true;
        Release();
        Size = size;
        DrawnFrame = -1;
        _fbo = Rlgl.LoadFramebuffer();
        _texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || !Gl.EnableDepthCompare(_texture))
        {
            Log.Warning("shadow map unavailable; using blob shadows");
            Release();
            _failed = true;
            return false;
        }
        // Linear filtering with comparison: the hardware blends four comparisons (soft edges).
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return true;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.ClearDepth();
    }

    public static void End(int screenWidth, int screenHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>
    /// The light's view (System.Numerics, for culling), the GL view-projection (raylib's
    /// convention, for the shaders) and the depth range, for a box of <paramref name="extent"/>
    /// metres around <paramref name="focus"/>.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 ViewProjection, float Near, float Far) Frame(Vector3 lightDirection, Vector3 focus, float extent)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the focus to the texel grid in the light's plane.
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var lightUp = Vector3.Cross(right, dir);
        float texel = extent / Math.Max(1, Size);
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        var snapped = focus + right * (x - Vector3.Dot(focus, right)) + lightUp * (y - Vector3.Dot(focus, lightUp));
        const float back = 120f, near = 1f, far = 260f;
        var eye = snapped - dir * back;
        var view = Matrix4x4.CreateLookAt(eye, snapped, up);
        float h = extent / 2;
        var glView = Raymath.MatrixLookAt(eye, snapped, up);
        var glProj = Raymath.MatrixOrtho(-h, h, -h, h, near, far);
        return (view, Raymath.MatrixMultiply(glView, glProj), near, far);
    }

    private void Release()
    {
        // Unloading the framebuffer frees its depth texture too.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        else if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _fbo = 0; _texture = 0;
    }

    public void Dispose() => Release();
}
