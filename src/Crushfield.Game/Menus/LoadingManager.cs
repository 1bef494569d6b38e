/*
 * Loads a scene by name behind a window with a fill bar and lets it activate as soon as it is
 * ready. LoadLevel starts the routine and shows the window; the routine checks the operation frame
 * by frame and calls SwitchScene to release it.
 */
using System.Collections;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>A general background loader with a bar; 0.9 of the platform's progress counts as full.</summary>
public class LoadingManager : Behaviour
{
    public static LoadingManager? instance;

    public Image? loadingBar;
    public SceneObject? LoadingWindow;
    public string unloadSceneName = "";
    public string loadingSceneName = "";
    private SceneLoadOperation? operation;

    protected override void Awake() => instance = this;

    public void LoadLevel(string LoadSceneName, string UnloadSceneName)
    {
        StartRoutine(Loading(LoadSceneName));
        unloadSceneName = UnloadSceneName;
        loadingSceneName = LoadSceneName;
        LoadingWindow?.SetActive(true);
    }

    private IEnumerator Loading(string sceneName)
    {
        operation = Engine.Current.Scenes.LoadSceneAsync(sceneName);
        if (operation is null) yield break;
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            // Stretches 0 to 0.9 over the whole bar: 0.45 fills half of it.
            float progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (loadingBar is not null) loadingBar.FillAmount = progress;
            // May run on several frames, setting the same flag again. Without it the held-back
            // scene would never activate and the loop would not end.
            if (operation.Progress >= 0.9f) SwitchScene();
            yield return null;
        }
    }

    public void SwitchScene()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }
}
