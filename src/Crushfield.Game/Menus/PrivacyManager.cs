/*
 * Decides how the game gets from its start scene to the menu, and sets up the level scene.
 * PrivacyManager looks at a stored flag in Awake: if it is 1 the menu follows after a delay of 3,
 * otherwise game time stands still behind the panel until Agree_Privacy runs. SceneLoad goes to
 * the menu without any such gate.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Menus;

/// <summary>A start gate that shows the privacy panel until it is accepted once.</summary>
public class PrivacyManager : Behaviour
{
    public string PrivacyLink = "";
    public SceneObject? EmptyObj;
    public SceneObject? PrivacyPannel;

    protected override void Awake()
    {
        // Replaces whatever was assigned to the field: the panel is the first child, or null when
        // there is none.
        PrivacyPannel = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (GameDataKeys.PrivacyPanel.Read() == 1)
        {
            PrivacyPannel?.SetActive(false);
            Invoke(Load_Main_Menu, 3f);
        }
        else
        {
            Time.TimeScale = 0f;
            PrivacyPannel?.SetActive(true);
        }
    }

    public void Agree_Privacy()
    {
        // Undoes the zero set in Awake. Nothing else in this class does, so without it the time
        // scale would stay at zero.
        Time.TimeScale = 1f;
        GameDataKeys.PrivacyPanel.Write(1);
        Invoke(Load_Main_Menu, 3f);
        PrivacyPannel?.SetActive(false);
    }

    public void Visit_Web() => MenuServices.OpenUrl(PrivacyLink);

    public void Load_Main_Menu() => Engine.Current.Scenes.LoadScene(SceneIds.MenuIndex);
}

/// <summary>A start behaviour that goes straight to the menu.</summary>
public class SceneLoad : Behaviour
{
    protected override void Start() => Engine.Current.Scenes.LoadScene(SceneIds.MenuIndex);
}

/// <summary>Level-side bootstrap: unlocks the frame rate; holds the level list for designers.</summary>
public class LevelLoadController : Behaviour
{
    public static LevelLoadController? Instance;
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public System.Numerics.Vector3[] PlayerPos = Array.Empty<System.Numerics.Vector3>();

    protected override void Awake()
    {
        Instance = this;
        MenuServices.SetTargetFrameRate(0);
        Invoke(selectLevel, 0f);
    }

    public void selectLevel() { }
}
