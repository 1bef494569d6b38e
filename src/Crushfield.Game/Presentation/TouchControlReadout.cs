/*
 * Fills the labels once from DataManager at start, so values that change later do not show.
 */
using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>A small read-out of the stored truck, mode, level and coins, for checking a build.</summary>
public class TestControls : Behaviour
{
    public Text? VehicleText;
    public Text? ModeText;
    public Text? LevelText;
    public Text? ConisText;

    protected override void Start()
    {
        var data = DataManager.Instance;
        // Without live data the labels keep the text they had.
        if (!data.IsLive()) return;
        Write(VehicleText, "Vehicle index =  ", data!.Current_Vehicle);
        Write(ModeText, "Mode index =  ", data.Current_Mode);
        // In modes other than 1 the level label is left untouched.
        if (data.Current_Mode == 1) Write(LevelText, "Level index =  ", data.Current_Level_Demolition);
        Write(ConisText, "Coins =  ", data.Currency);
    }

    /// <summary>
    /// Skips an unassigned label; invariant culture keeps the number's format independent of the
    /// system locale.
    /// </summary>
    private static void Write(Text? text, string label, int value)
    {
        if (text is not null) text.Value = label + value.ToString(CultureInfo.InvariantCulture);
    }
}
