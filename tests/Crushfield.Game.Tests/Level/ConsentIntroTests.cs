using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>A level started straight away on a fresh data folder, where the consent form comes first.</summary>
public sealed class ConsentIntroTests
{
    [Fact]
    public void Intro_waits_behind_the_consent_form_until_it_is_answered()
    {
        using var s = new LevelScenario(level: 0, ads: a => a.ConsentRequired = true);
        Assert.True(s.StepUntil(() => UiTestDriver.Find<Button>(s.Host, "ConsentAccept") is not null, 5), "no consent form");
        s.Host.StepSeconds(8f);
        Assert.True(MobileAds.Instance.ConsentForm.IsShowing);
        Assert.False(s.Handler.tempcutscene!.ActiveSelf, "the intro plays behind the consent form");

        Assert.True(UiTestDriver.Click(s.Host, "ConsentAccept"));
        Assert.True(s.StepUntil(() => s.Handler.tempcutscene!.ActiveSelf, 2), "the intro never started");
        // The whole intro is still to come: it hands over to the objective only later.
        Assert.False(s.Handler.ObjectivePanel!.ActiveInHierarchy);
        s.StartPlaying();
    }
}
