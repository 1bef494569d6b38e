/*
 * Checks the level intro from its first frame to the start of play. A flag on the cut-scene
 * manager picks a script; when the script ends it hands over to the level handler, whose fade
 * panel appears, and about 1.2 s later the intro is switched off. TimeToSkip watches for that
 * panel and measures both clocks, because slow motion makes game and real time differ. The other
 * tests cover the opening camera turn, a missing flag, an early skip and the scenery swap.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class CutSceneTests
{
    /// <summary>Game and real seconds from the intro's first frame to the hand-over call (the fade appearing).</summary>
    private static (float Game, float Real) TimeToSkip(LevelRig rig)
    {
        // Both clocks are read at the call, so a test that has already stepped part of the script
        // gets the time that remains.
        float game0 = Time.GameTime, real0 = Time.UnscaledTime;
        Assert.True(rig.Host.StepUntil(() => rig.Handler.fadeInfadeOutPanel!.ActiveSelf, 60 * 60), "the script never handed over");
        return (Time.GameTime - game0, Time.UnscaledTime - real0);
    }

    /// <summary>
    /// Script 1 differs because its last 3 game seconds run at a quarter speed and take 12 real
    /// ones: 15 + 3 = 18 game seconds, 15 + 12 = 27 real seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 18f, 27f)]
    [InlineData(2, 26.8f, 26.8f)]
    [InlineData(3, 9.5f, 9.5f)]
    [InlineData(4, 25f, 25f)]
    [InlineData(5, 1f, 1f)]
    public void Each_script_hands_over_after_its_length_and_play_starts_1_2_s_later(int script, float gameSeconds, float realSeconds)
    {
        using var rig = new LevelRig(configureCutScene: m =>
        {
            m.CutScene1 = script == 1; m.CutScene2 = script == 2; m.CutScene3 = script == 3; m.CutScene4 = script == 4; m.CutScene5 = script == 5;
        });
        var (game, real) = TimeToSkip(rig);
        Assert.InRange(game, gameSeconds - 0.05f, gameSeconds + 0.05f);
        Assert.InRange(real, realSeconds - 0.05f, realSeconds + 0.05f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(gameSeconds, CutSceneManager.ScriptLengths[script - 1], 3);

        rig.Host.StepSeconds(1.15f);
        Assert.True(rig.CutScene.ActiveSelf);
        rig.Host.StepSeconds(0.1f);
        Assert.False(rig.CutScene.ActiveSelf);
        Assert.True(rig.Handler.ObjectivePanel!.ActiveSelf);
    }

    [Fact]
    public void Script_one_slows_its_last_wait_to_a_quarter_and_only_the_first_flag_plays()
    {
        // Script 3 lasts 9.5 s. Had it run too, the fade would already be showing at 15.1 s and
        // the remaining time below would be about zero.
        using var rig = new LevelRig(configureCutScene: m => { m.CutScene1 = true; m.CutScene3 = true; });
        rig.Host.StepSeconds(15.1f);
        Assert.Equal(0.25f, Time.TimeScale);
        var (game, real) = TimeToSkip(rig);
        // The slow wait began at 15 s, so 0.1 real seconds of it used 0.025 game seconds: 2.975
        // remain, or 11.9 real ones.
        Assert.InRange(game, 2.9f, 3.0f);
        Assert.InRange(real, 11.6f, 12f);
    }

    [Fact]
    public void Script_one_opening_turns_once_about_its_up_axis_and_then_holds()
    {
        SceneObject cam = null!;
        using var rig = new LevelRig(configureCutScene: m =>
        {
            cam = LevelRig.Plain("OpeningPivot", true);
            m.CutScene1 = true;
            m.C0CameraC1 = cam.Transform;
            m.C0CameraTurn = new Vector3(0, 40, 0);
        });
        rig.Host.StepSeconds(6.1f);
        Assert.Equal(1f, cam.Transform.Up.Y, 3); // never rolled
        Assert.Equal(40f, cam.Transform.EulerAngles.Y, 0);
        var turned = cam.Transform.Rotation;
        TimeToSkip(rig);
        Assert.Equal(turned, cam.Transform.Rotation);
    }

    [Fact]
    public void No_flag_hands_nothing_over()
    {
        using var rig = new LevelRig(configureCutScene: _ => { });
        // Longer than the longest script, which takes 27 real seconds.
        rig.Host.StepSeconds(30f);
        Assert.False(rig.Handler.fadeInfadeOutPanel!.ActiveSelf);
        Assert.True(rig.CutScene.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_skip_mid_script_stops_the_script()
    {
        using var rig = new LevelRig(configureCutScene: m => m.CutScene3 = true);
        rig.Host.StepSeconds(2f);
        rig.Handler.Skip();
        rig.Host.StepSeconds(1.3f);
        Assert.False(rig.CutScene.ActiveSelf);
        // The fade is put away by hand so that a second hand-over would show. The script's 9.5 s
        // end falls inside the next 10 s, and the panel must stay off.
        rig.Handler.fadeInfadeOutPanel!.SetActive(false);
        rig.Host.StepSeconds(10f);
        Assert.False(rig.Handler.fadeInfadeOutPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_intro_swaps_the_scenery_set_of_the_weather_in_and_back(int weather, bool snow)
    {
        using var rig = new LevelRig(weather, configureCutScene: m => m.CutScene5 = true);
        var h = rig.Handler;
        var (cutSet, playSet) = snow ? (h.cutScenePropsSnow!, h.gamePlayPropsSnow!) : (h.cutScenePropsSimple!, h.gamePlayPropsSimple!);
        var (otherCut, otherPlay) = snow ? (h.cutScenePropsSimple!, h.gamePlayPropsSimple!) : (h.cutScenePropsSnow!, h.gamePlayPropsSnow!);
        // The other weather's play set must be left as it was, whichever state that is, so its
        // state is recorded first.
        bool otherPlayBefore = otherPlay.ActiveSelf;
        Assert.True(cutSet.ActiveSelf);
        Assert.False(playSet.ActiveSelf);

        TimeToSkip(rig);
        rig.Host.StepSeconds(1.3f);
        Assert.False(cutSet.ActiveSelf);
        Assert.True(playSet.ActiveSelf);
        Assert.False(otherCut.ActiveSelf);
        Assert.Equal(otherPlayBefore, otherPlay.ActiveSelf);
    }
}
