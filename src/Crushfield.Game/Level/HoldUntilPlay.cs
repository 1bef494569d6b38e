using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Level;

/// <summary>
/// Keeps the level's enemy trucks parked while the player reads the objective; they set off
/// after the player when the clock starts, and follow whichever truck the player is driving.
/// </summary>
public class HoldUntilPlay : Behaviour
{
    public AiDriver[] Drivers = [];
    public Transform? Player;

    private Transform? _chased;

    protected override void Update()
    {
        if (_chased is null && (!LevelTimer.Instance.IsLive() || !LevelTimer.Instance!.isTimer)) return;
        var target = Player;
        var handler = GamePlayHandler.Instance;
        if (handler.IsLive() && handler!.ActivePlayerCar.IsLive()) target = handler.ActivePlayerCar!.Transform;
        if (target is null || target == _chased) return;
        _chased = target;
        foreach (var driver in Drivers)
            if (driver.IsLive()) driver.Chase(target);
    }
}
