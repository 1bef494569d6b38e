using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// A health bar floating over an enemy truck, turned to face the camera: green to red with the
/// truck's health, so the player sees how close a kill is.
/// </summary>
public class EnemyHealthBar : Behaviour
{
    public EnemyTruck? truck;
    public Transform? fill;
    public MeshRenderer? fillRenderer;
    public float fullHealth = 100f;
    public float width = 2f;

    private Material? _material;

    protected override void Start()
    {
        if (fillRenderer is not null)
        {
            _material = fillRenderer.Material?.Copy("EnemyHealth") ?? new Material(Color.Green);
            fillRenderer.Material = _material;
        }
    }

    protected override void LateUpdate()
    {
        if (truck is null || fill is null) return;
        float t = fullHealth <= 0 ? 0 : Math.Clamp(truck.totalHealth / fullHealth, 0f, 1f);
        fill.LocalScale = new Vector3(MathF.Max(0.001f, t), 1f, 1f);
        fill.LocalPosition = new Vector3(-width * (1 - t) / 2, 0, 0);
        if (_material is not null) _material.Color = Color.Lerp(new Color(0.9f, 0.1f, 0.05f), new Color(0.2f, 0.9f, 0.2f), t);
        var cam = Camera.Main;
        if (cam is not null && cam.IsLive())
        {
            // Billboard: keep the bar square to the view, upright.
            var toCam = cam.Transform.Position - Transform.Position;
            toCam.Y = 0;
            if (toCam.LengthSquared() > 1e-4f) Transform.Rotation = Platform.Mathematics.MathUtil.LookRotation(-toCam, Vector3.UnitY);
        }
    }
}
