using Crushfield.Game.Content.Level;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// Dresses the level scene: weather, the level's intro, stunt rigs on the player trucks, the
/// assist controls, the coin burst and the first-play tutorial.
/// </summary>
public static class LevelPresentation
{
    public static void Build(GamePlayHandler handler, LevelDefinition def, LevelHud hud, SceneObject[] cars, SceneObject cutScene,
        LevelHudBuilder.Actions actions)
    {
        var sun = SceneObject.Find("Sun")?.GetComponent<Light>();
        WeatherBuilder.Build(handler, def, sun);
        CutSceneBuilder.Build(def.Index, cutScene, handler);

        foreach (var car in cars)
        {
            var controller = car.GetComponent<CarController>();
            if (controller is null) continue;
            StuntRig.Attach(car, controller);
            // Carried for stunt sections; in play the truck's own contact handler deals with what it hits.
            car.AddComponent<PlayerTriggerCutScenes>().Enabled = false;
        }

        var built = PresentationHud.Build(handler, hud, actions.Click);
        // The nitrous video offer waits too while the tutorial runs.
        var nosVideo = hud.Driving.NosVideoButton;
        if (nosVideo.GetComponent<CanvasGroup>() is null) nosVideo.AddComponent<CanvasGroup>();
        var tutorial = TutorialBuilder.Build(handler, hud, [built.AssistColumn, nosVideo], actions.Click);
        // The tutorial starts when the player first takes the wheel.
        var play = actions.PlayNow;
        actions.PlayNow = () =>
        {
            play();
            tutorial.SceneObject.SetActive(true);
        };
    }
}
