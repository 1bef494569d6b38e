using System.Collections;
using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>
/// Leaves the level for another scene: loads it in the background with activation held back,
/// fills the loading bar once the load is ready, and lets the scene in when the bar is full.
/// </summary>
public sealed class LevelSceneLoader
{
    private readonly Behaviour _owner;
    private bool _barStarted;

    public LevelSceneLoader(Behaviour owner) => _owner = owner;

    /// <summary>The load under way, or null before one starts.</summary>
    public SceneLoadOperation? operation;
    public Slider? slide;
    public Text? slideText;

    public void Load(int buildIndex)
    {
        Time.TimeScale = 1f;
        _owner.StartRoutine(LoadAsynchronously(buildIndex));
    }

    public IEnumerator LoadAsynchronously(int buildIndex)
    {
        // A second press while a load runs would start a competing load.
        if (operation is not null) yield break;
        operation = Engine.Current.Scenes.LoadSceneAsync(buildIndex);
        if (operation is null) yield break;
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f && !_barStarted)
            {
                _barStarted = true;
                Tween.To(() => slide?.Value ?? 0f, v => { if (slide is not null) slide.Value = v; }, 1f, 1f)
                    .SetEase(Ease.Linear)
                    .SetTarget(_owner)
                    .OnUpdate(ShowProgress)
                    .OnComplete(LetSceneIn);
            }
            yield return null;
        }
    }

    public void ShowProgress()
        => slideText.SetText(((slide?.Value ?? 0f) * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");

    public void LetSceneIn()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }
}
