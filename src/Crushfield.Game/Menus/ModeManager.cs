/*
 * Shows career progress on the mode panel and takes the player's mode choice. Start reads the
 * unlocked and total level counts from DataManager, writes the percentage and starts the bar
 * animation. SelectMode keeps the choice in DataManager; LoadGamePlay passes nothing to the level
 * scene it loads, so a choice has to be stored before that call.
 */
using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>The mode panel: overall progress, the mode choice and the companion-game button.</summary>
public class ModeManager : PanelHandler
{
    public Text? Offroad_Mode_Completed_text;
    public Text? Parking_Mode_Completed_text;
    private float Unlocked_Level_offroad;
    private float Total_Levels_offroad;
    public Image? modeFiller;

    /// <summary>Store page of the companion game.</summary>
    public string companionGameLink = "";

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    protected override void Start()
    {
        var data = Data;
        // Without live data, or with nothing unlocked, the label and bar keep whatever the scene
        // gave them.
        if (data is null || data.Unlocked_Level_Demolition <= 0) return;
        Unlocked_Level_offroad = data.Unlocked_Level_Demolition;
        Total_Levels_offroad = data.Total_Levels_Demolition;
        // Without a stored level count there is no meaningful share to show.
        if (Total_Levels_offroad <= 0) return;
        // Both operands are floats, so this is a true share for the bar: 3 of 20 gives 0.15.
        float r = Unlocked_Level_offroad / Total_Levels_offroad;
        if (Offroad_Mode_Completed_text is not null)
            // Multiplying first keeps whole percentages whole (3 of 20 reads 15, not 15.000001).
            Offroad_Mode_Completed_text.Value = (Unlocked_Level_offroad * 100f / Total_Levels_offroad).ToString(CultureInfo.CurrentCulture) + "%";
        if (modeFiller is null) return;
        var filler = modeFiller;
        // The bar first runs to full in 0.2 seconds, then SetValue brings it to the real share
        // over 2 seconds.
        Tween.Fill(() => filler.FillAmount, v => filler.FillAmount = v, 1f, 0.2f)
            .SetTarget(filler)
            .OnComplete(() => SetValue(filler, r));
    }

    public void SelectMode(int Mode_Num)
    {
        var data = Data;
        if (data is not null) data.Current_Mode = Mode_Num;
    }

    public void LoadGamePlay() => Engine.Current.Scenes.LoadScene(SceneIds.LevelIndex);

    public void InstallNow() => MenuServices.OpenUrl(companionGameLink);

    private void SetValue(Image Obj, float ObjValue)
        => Tween.Fill(() => Obj.FillAmount, v => Obj.FillAmount = v, ObjValue, 2f).SetTarget(Obj);
}
