using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

public enum CameraClear { Sky, SolidColor, DepthOnly }

/// <summary>A perspective view from its transform (looking down its forward, -Z).</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Cameras draw from lowest to highest depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Normalised viewport (x, y from the top-left, width, height), the whole window by default.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            var cameras = RenderWorld.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++) // by index: read every frame, and a foreach over the list view would box
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IEnumerable<Camera> AllCameras => RenderWorld.Current.Cameras.Where(c => c.IsActiveAndEnabled);

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);

    /// <summary>World to view, System.Numerics row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            var forward = Vector3.Transform(-Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAt(pos, pos + forward, up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(Math.Clamp(FieldOfView, 1f, 179f)), MathF.Max(aspect, 1e-3f), NearClip, FarClip);

    /// <summary>Pixel position (origin top-left) and depth in front of the camera; Z &lt;= 0 means behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var vp = ViewMatrix * ProjectionMatrix((float)screenWidth / Math.Max(1, screenHeight));
        var clip = Vector4.Transform(new Vector4(world, 1), vp);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screenWidth, (0.5f - ndc.Y * 0.5f) * screenHeight, clip.W);
    }

    /// <summary>A ray from the camera through a pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float aspect = (float)screenWidth / Math.Max(1, screenHeight);
        float nx = pixel.X / screenWidth * 2 - 1, ny = 1 - pixel.Y / screenHeight * 2;
        float tan = MathF.Tan(float.DegreesToRadians(FieldOfView) / 2);
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, -1));
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }
}
