/*
 * Puts a fill bar and a percentage text on the HUD canvas for each enemy truck. Build makes one
 * layer, adds a bar per truck, and gives the same text and fill to the truck itself and to the
 * returned EnemyHealthLabels, so both refer to one set of widgets.
 */
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>Builds the enemies' health bars into the driving HUD, beneath its widgets, wired to each truck's health display.</summary>
public static class EnemyHealthBarBuilder
{
    public static EnemyHealthLabels Build(SceneObject controlsCanvas, IEnumerable<EnemyTruckParts> enemies)
    {
        var layer = UiBuilder.Wrap(controlsCanvas).Node("EnemyHealthBars").Raycast(false);
        // The first sibling is drawn first, so widgets already on the canvas cover the bars.
        layer.Object.Transform.SetAsFirstSibling();
        var labels = layer.Add<EnemyHealthLabels>();
        int n = 0;
        foreach (var parts in enemies)
        {
            var bar = layer.Child("EnemyHealth" + n++).Size(180, 64);
            bar.Image("Back", Sprites.RoundedRect(8), Color.FromHex("#0B0E14D8"), 180, 24).Anchor(AnchorPreset.Bottom).Pos(0, 0).Raycast(false);
            var fill = bar.FillImage("Fill", FillMethod.Horizontal, 1f, Color.FromHex("#46C35A"), Sprites.RoundedRect(6), 172, 16)
                .Anchor(AnchorPreset.Bottom).Pos(0, 4).Raycast(false).ImageComponent!;
            var text = bar.Text("Percent", "100%", 30, Color.White, TextAnchor.LowerCenter, bold: true)
                .Anchor(AnchorPreset.Top).Size(180, 38).Pos(0, 0).Raycast(false).TextComponent!;
            // Measured from the truck's root: a chassis centre at 0.8 puts the bar 3.0 up. The
            // anchor and the label entry must share this offset.
            var offset = new Vector3(0, parts.Visuals.ChassisCenter.Y + 2.2f, 0);
            var anchor = bar.Add<WorldAnchor>();
            anchor.Target = parts.Root.Transform;
            anchor.WorldOffset = offset;
            // The bar's pivot sits on the point over the roof.
            bar.Pivot(0.5f, 0f);
            var truck = parts.Enemy;
            text.Value = PlayerTriggerController.Percent(truck.totalHealth);
            truck.healthText = text;
            truck.healthImage = fill;
            // Health 100 is a full bar: 45 gives 0.45, and the clamp holds values outside 0 to 100
            // at the ends.
            fill.FillAmount = Math.Clamp(truck.totalHealth * 0.01f, 0f, 1f);
            labels.Labels.Add(new EnemyHealthLabels.Label { Truck = truck, Bar = bar.Object, Fill = fill, Offset = offset });
        }
        return labels;
    }
}
