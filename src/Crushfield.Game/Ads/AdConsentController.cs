using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Events;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

/// <summary>Gathers the player's ad consent through the consent platform before ads are requested.</summary>
public class AdConsentController : Behaviour
{
    /// <summary>Raised after the consent form was shown and dismissed without error.</summary>
    public static readonly GameEvent Showform = new();

    public bool CanRequestAds => MobileAds.Instance.Consent.CanRequestAds();

    private bool _gathering;

    /// <summary>
    /// True while the player still owes an answer: the form is up, or a gather is under way that
    /// may yet show it. What plays underneath waits for this to clear.
    /// </summary>
    public bool AwaitingAnswer => MobileAds.Instance.ConsentForm.IsShowing || (_gathering && !CanRequestAds);

    /// <summary>The live consent controller's <see cref="AwaitingAnswer"/>; false when there is none.</summary>
    public static bool AnswerPending
        => SceneObject.FindComponent<AdConsentController>() is { } c && c.IsLive() && c.AwaitingAnswer;

    /// <summary>Updates the consent information and shows the form when one is needed; completes with an error message or null.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        Log.Info("Gathering consent.");
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Action<string?> reporter = message => { if (!string.IsNullOrEmpty(message)) Log.Error(message); };
        var complete = onComplete is null ? reporter : onComplete + reporter;
        _gathering = true;
        complete = (message => _gathering = false) + complete;
        var sdk = MobileAds.Instance;
        sdk.Consent.Update(request, updateError =>
        {
            if (updateError is not null) { complete(updateError.Message); return; }
            Log.Info("Consent information updated.");
            if (CanRequestAds) { complete(null); return; }
            sdk.ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null) { complete(formError.Message); return; }
                Showform.Raise();
                complete(null);
            });
        });
    }

    /// <summary>Button handler: lets the player see the consent form again.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Log.Info("Showing privacy options form.");
        if (onComplete is null) return;
        MobileAds.Instance.ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError is not null) { onComplete(formError.Message); return; }
            Showform.Raise();
            onComplete(null);
        });
    }
}
