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
        // Far longer than the whole intro: none of it goes by behind the form.
        s.Host.StepSeconds(60f);
        Assert.True(MobileAds.Instance.ConsentForm.IsShowing);
        Assert.False(s.Handler.ObjectivePanel!.ActiveInHierarchy, "the intro played behind the consent form");

        Assert.True(UiTestDriver.Click(s.Host, "ConsentAccept"));
        // Answered: the intro runs from where it stood, well short of its hand-over.
        s.Host.StepSeconds(15f);
        Assert.False(s.Handler.ObjectivePanel!.ActiveInHierarchy);
        s.StartPlaying();
    }
}
