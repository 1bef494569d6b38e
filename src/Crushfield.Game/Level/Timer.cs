using Crushfield.Game.Core;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>
/// The level's countdown clock. Frozen until the player takes control; at zero it fails the level.
/// </summary>
public class Timer : Behaviour
{
    public static Timer? Instance;

    public Text? levelTime;
    /// <summary>Remaining seconds; starts at the level's time limit.</summary>
    public float timer = 180f;
    public float timerMinuts;
    public float timerSeconds;
    public bool isTimer;

    private int _shownKey = -1;

    protected override void Awake() => Singleton.RegisterLatest(ref Instance, this);

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    protected override void Update()
    {
        if (timer > 0 && isTimer)
        {
            if (!TouchControlTutorial.HoldsLevelClock) timer -= Time.DeltaTime;
            float shown = MathF.Max(timer, 0f);
            timerMinuts = MathF.Floor(shown / 60f);
            timerSeconds = MathF.Floor(shown % 60f);
            // A new text once a second, not every frame.
            int shownKey = (int)timerMinuts * 60 + (int)timerSeconds;
            if (shownKey != _shownKey)
            {
                _shownKey = shownKey;
                levelTime.SetText(Format(timerMinuts, timerSeconds));
            }
        }
        else if (timer <= 0)
        {
            var handler = GamePlayHandler.Instance;
            if (handler.IsLive()) handler!.Fail();
        }
    }

    public static string Format(float minutes, float seconds) => NumberTexts.Clock((int)minutes, (int)seconds);
}
