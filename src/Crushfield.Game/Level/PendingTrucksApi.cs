using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

// Stand-ins for the truck contacts, enemies and nitrous operations so the level builds before they
// are merged. Whoever merges the real PlayerTriggerController, EnemyTruck and nitrous operations:
// delete this whole file.

public partial class GamePlayHandler
{
    public SceneObject? NosBoosterSound;
    public int nosCounts;
    public Text? nosCountText;
    public Text? nosTimerText;
    public Image? nosTimerFiller;
    public SceneObject? nosButton;
    public bool isNos;
    public SceneObject? nosLocked;
    public float nosTimer = 5f;
    public Routine? nosTimerRoutine;

    public void KillPlayerNos() { }
    public void NosDownPress() { }
    public void NosUpPress() { }
}

public class PlayerTriggerController : Behaviour
{
    public SceneObject? completeParticles;
    public Transform? PivotCamPosition;
    public SceneObject? finalCamPosition;
    public SceneObject? finalParticles;
    public SceneObject? allEngineAudioSource;
}

public class EnemyTruck : Behaviour
{
    public void UpdatePlayerController() { }
}
