using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>Panel positions; the header's list keeps the main menu first and the garage second.</summary>
public enum Panels
{
    MainMenu = 0,
    SelectVehicle = 1,
    SelectLevel = 2,
    Settings = 3,
}

/// <summary>
/// Base of the menu panels: knows the panel back and next lead to. Titles are the panels' object names.
/// </summary>
public class PanelHandler : Behaviour
{
    public SceneObject? Previous_Panel;
    private SceneObject? Current_Panel;
    public SceneObject? Next_Panel;
    public Image? Panel_BackGround;

    protected SceneObject? CurrentPanel => Current_Panel;

    protected override void OnEnable() => Current_Panel = SceneObject;

    public virtual void OnBackClick() => SwitchTo(Previous_Panel);

    public virtual void OnNextClick() => SwitchTo(Next_Panel);

    private void SwitchTo(SceneObject? target)
    {
        (Current_Panel ?? SceneObject).SetActive(false);
        if (target is null) return;
        target.SetActive(true);
        HeaderManager.Live?.Update_Menu_Name_Text(target.Name);
    }
}
