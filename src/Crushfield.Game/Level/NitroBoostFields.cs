/*
 * Holds the nitrous state that GamePlayHandler's button, countdown and release methods share:
 * charges left, seconds left, the running routine and the widgets showing them.
 */
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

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
}
