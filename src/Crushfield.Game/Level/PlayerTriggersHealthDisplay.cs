namespace Crushfield.Game.Level;

/// <summary>The level's player health display, fed by the truck's contact handler.</summary>
public partial class GamePlayHandler
{
    /// <summary>Bar at <paramref name="value"/> percent; the label keeps its last text once the value goes negative.</summary>
    public void playerDamageHealth(float value)
    {
        if (healthImage is not null) healthImage.FillAmount = Math.Clamp(value * 0.01f, 0f, 1f);
        if (value >= 0 && healthText is not null) healthText.Value = PlayerTriggerController.Percent(value);
    }
}
