using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The enemies' screen-facing health bars in the driving HUD: each follows its truck, shrinks
/// with distance within fixed limits (never a slab across the view up close, never a speck far
/// off), shades from green to red with the truck's health, and goes when the truck does.
/// </summary>
public class EnemyHealthLabels : Behaviour
{
    public sealed class Label
    {
        public required EnemyTruck Truck;
        public required SceneObject Bar;
        public required Image Fill;
        public Vector3 Offset;
    }

    public readonly List<Label> Labels = [];
    /// <summary>Distance in metres at which a bar shows at full size; nearer, it stays at full size.</summary>
    public float FullSizeDistance = 14f;
    public float MinScale = 0.45f;

    private static readonly Color Healthy = new(0.2f, 0.9f, 0.2f), Hurt = new(0.9f, 0.1f, 0.05f);

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        foreach (var label in Labels)
        {
            var truck = label.Truck;
            bool alive = truck.IsLive() && !truck.IsDead && truck.SceneObject.ActiveInHierarchy;
            if (label.Bar.ActiveSelf != alive) label.Bar.SetActive(alive);
            if (!alive) continue;
            label.Fill.Color = Color.Lerp(Hurt, Healthy, Math.Clamp(label.Fill.FillAmount, 0f, 1f));
            if (cam is null || !cam.IsLive()) continue;
            float distance = Vector3.Distance(cam.Transform.Position, truck.Transform.Position + label.Offset);
            float scale = ScaleAt(distance);
            var wanted = new Vector3(scale, scale, 1f);
            if (label.Bar.Transform.LocalScale != wanted) label.Bar.Transform.LocalScale = wanted;
        }
    }

    /// <summary>Full size up to <see cref="FullSizeDistance"/>, then shrinking with distance down to <see cref="MinScale"/>.</summary>
    public float ScaleAt(float distance)
        => Math.Clamp(FullSizeDistance / MathF.Max(distance, 0.01f), MinScale, 1f);
}
