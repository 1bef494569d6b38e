using Crushfield.Game.Ads;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Level;

/// <summary>
/// Game time stands still while the consent form waits for its answer, so nothing of the level
/// (its intro above all, when the level was started straight from the command line) plays unseen
/// behind the form.
/// </summary>
public class ConsentFormHold : Behaviour
{
    private TimeScaleClaim? _claim;

    protected override void Update()
    {
        bool showing = AdConsentController.FormShowing;
        if (showing && _claim is null) _claim = Engine.Current.Clock.Claim(0f, "consent form");
        else if (!showing && _claim is not null) Let();
    }

    protected override void OnDisable() => Let();

    protected override void OnDestroy() => Let();

    private void Let()
    {
        _claim?.Release();
        _claim = null;
    }
}
