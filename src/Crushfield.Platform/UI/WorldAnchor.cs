using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// Keeps a screen-space UI object over a point of the 3D world (a health bar above a truck):
/// each layout pass moves its pivot to where the main camera sees the target. Hidden while the
/// point is behind the camera.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? Target { get; set; }
    /// <summary>Offset from the target in world units (above the roof, for example).</summary>
    public Vector3 WorldOffset { get; set; }
    /// <summary>The camera to project with; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>True when the point is in front of the camera (and the object was placed).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Places the object; false when it should not be drawn this frame.</summary>
    internal bool Apply()
    {
        IsVisible = false;
        if (Target is null || !Target.IsAlive || !Hosting.Engine.HasCurrent) return false;
        var cam = Camera is { } c && c.IsActiveAndEnabled ? c : Rendering.Camera.Main;
        if (cam is null) return false;
        var e = Hosting.Engine.Current;
        var p = cam.WorldToScreenPoint(Target.Position + WorldOffset, e.ScreenWidth, e.ScreenHeight);
        if (p.Z <= 0) return false;
        var pos = new Vector3(p.X, e.ScreenHeight - p.Y, Transform.Position.Z);
        if (Transform.Position != pos) Transform.Position = pos;
        IsVisible = true;
        return true;
    }
}
