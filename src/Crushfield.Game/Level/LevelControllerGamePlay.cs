using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>Switches the level controller's dashboard to full, for a button or an animation event.</summary>
public class LevelControllerGamePlay : Behaviour
{
    public static LevelControllerGamePlay? _instance;

    protected override void Awake()
    {
        // A second one stays alive but unregistered.
        Singleton.RegisterUnlessPresent(ref _instance, this);
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref _instance, this);
    }

    public void ShowControls()
    {
        var handler = GamePlayHandler.Instance;
        if (handler.IsLive() && handler!.dashboardDisplay is not null) handler.dashboardDisplay.DisplayType = DashboardDisplayType.Full;
    }

    public void performAction() { }
}
