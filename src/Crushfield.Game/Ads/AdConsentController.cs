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

    /// <summary>True while the consent form is up, waiting for the player's answer.</summary>
    public static bool FormShowing => MobileAds.Instance.ConsentForm.IsShowing;

    /// <summary>Updates the consent information and shows the form when one is needed; completes with an error message or null.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        Log.Info("Gathering consent.");
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Action<string?> reporter = message => { if (!string.IsNullOrEmpty(message)) Log.Error(message); };
        var complete = onComplete is null ? reporter : onComplete + reporter;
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
