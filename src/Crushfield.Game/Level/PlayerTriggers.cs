/*
 * Reports a won or lost level to the level screens after a 2.5-second delay. The screens are
 * looked up when the delay ends, not when it starts, and nothing happens if none are live then.
 */
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Level;

/// <summary>Delayed level-complete and level-failed calls for animation events and buttons.</summary>
public class PlayerTriggers : Behaviour
{
    public SceneObject? finishParticles;
    public int levelPref;

    protected override void Start() => levelPref = GameDataKeys.Level.Read();

    public void ShowFailImage() => Invoke(Fail, 2.5f);

    public void Fail()
    {
        LevelScreens.Live?.LevelFailed();
    }

    public void ShowCompleteImage() => Invoke(Complete_1, 2.5f);

    public void Complete_1()
    {
        LevelScreens.Live?.LevelComplete();
    }

    public void showerParticles() => finishParticles?.SetActive(true);

    public void TestFail() => ShowFailImage();
}
