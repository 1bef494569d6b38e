using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The customisation panel's tabs: each shows only its own controls, so the truck stays in view
/// around them. The panel opens on the first tab.
/// </summary>
internal sealed class CustomisationTabs : Behaviour
{
    public SceneObject[] Pages = [];
    public Image[] Tabs = [];

    protected override void OnEnable() => Show(0);

    public void Show(int index)
    {
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == index);
        for (int i = 0; i < Tabs.Length; i++) Tabs[i].Color = i == index ? UiTheme.Accent : UiTheme.Secondary;
    }
}
