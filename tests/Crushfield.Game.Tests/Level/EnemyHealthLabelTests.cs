using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>The health bar over each enemy as the player sees it in the level.</summary>
public sealed class EnemyHealthLabelTests
{
    private static UiRect BarRect(EnemyTruck truck) => RectTransform.Of(truck.healthText!.SceneObject.Transform.Parent!.SceneObject).ScreenRect;

    [Fact]
    public void Each_enemy_shows_its_percentage_over_a_bar_of_bounded_size()
    {
        using var s = new LevelScenario(level: 4);
        s.StartPlaying();
        s.Host.Step(2);
        var trucks = s.Tracker.totalEnemies.Select(e => e.GetComponent<EnemyTruck>()!).ToArray();
        Assert.True(trucks.Length >= 2);

        var hurt = trucks[0];
        float health = hurt.totalHealth;
        hurt.DamageCalculate(30);
        s.Host.Step();
        Assert.True(hurt.healthText is { } label && s.Shown(label.SceneObject), "no percentage shown over the enemy");
        Assert.Equal($"{health - 30}%", hurt.healthText!.Value);
        Assert.Equal((health - 30) * 0.01f, hurt.healthImage!.FillAmount, 3);

        // Right in front of the camera the bar stays a label, not a wall.
        var cam = Camera.Main!;
        var near = trucks[1];
        near.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 3f - new Vector3(0, 2.5f, 0);
        s.Host.Step();
        var nearRect = BarRect(near);
        float screenW = s.Host.Engine.ScreenWidth, screenH = s.Host.Engine.ScreenHeight;
        Assert.True(s.Shown(near.healthText!.SceneObject), "bar hidden in front of the camera");
        Assert.InRange(nearRect.Width, 1f, screenW * 0.2f);
        Assert.InRange(nearRect.Height, 1f, screenH * 0.12f);

        // Far off it shrinks, within limits.
        near.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 150f;
        s.Host.Step();
        var farRect = BarRect(near);
        Assert.InRange(farRect.Width, nearRect.Width * 0.3f, nearRect.Width * 0.8f);

        // A dead truck leaves no bar behind.
        hurt.DamageCalculate(1000);
        s.Host.Step();
        Assert.False(s.Shown(hurt.healthText!.SceneObject));
    }
}
