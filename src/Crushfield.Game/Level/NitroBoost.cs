using System.Collections;
using System.Globalization;
using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>
/// The level's nitrous: charges, the button and its lock, the 5-second countdown with its ring,
/// and starting and stopping the boost on the player truck's nitrous record.
/// </summary>
public partial class GamePlayHandler
{
    // Delegates for delayed calls made once, not on every call in play.
    private Action? _wait5Call;

    /// <summary>The gas pedal whose press the boost holds for the player.</summary>
    public IHoldablePedal? gassButton;

    /// <summary>The tutorial copy of the gas pedal.</summary>
    public IHoldablePedal? gassButtonT;

    public const float NosDuration = 5f;

    /// <summary>The nitrous record of the truck in use, or none once that truck is gone.</summary>
    private NosFunc? PlayerNos
    {
        get
        {
            var car = ActivePlayerCar;
            if (car is null || !car.IsAlive) return null;
            var contacts = car.GetComponent<PlayerTriggerController>();
            return contacts.IsLive() ? contacts!.NosItems : null;
        }
    }

    public void NosDownPress()
    {
        if (nosCounts != 0 && !isNos)
        {
            nosTimer = NosDuration;
            SetText(nosTimerText, 5);
            nosCounts -= 1;
            SetText(nosCountText, nosCounts);
            NosDown();
            nosTimerFiller?.SceneObject.SetActive(true);
            nosTimerRoutine = StartRoutine(waitForNosDown());
        }
        isNos = true;
    }

    public void NosUpPress()
    {
        ReleaseNos();
        nosTimerRoutine?.Stop();
        nosTimerRoutine = null;
        FinishRelease();
    }

    public void NosDown()
    {
        var nos = PlayerNos;
        if (nos is not null && !nos.isAutoBoost)
        {
            nos.NosBoosterParticles?.SetActive(true);
            nos.IsNosRun = true;
            if (gassButton is not null && !gassButton.Held)
            {
                if (activePlayerRigidbody.IsLive()) activePlayerRigidbody!.Drag = 0.05f;
                gassButton.Held = true;
            }
        }
        NosBoosterSound?.SetActive(true);
    }

    public IEnumerator waitForNosDown()
    {
        while (true)
        {
            if (nosTimer < 0f)
            {
                NosUpPress();
                yield break;
            }
            nosTimer -= Time.DeltaTime;
            SetText(nosTimerText, (int)nosTimer);
            if (nosTimerFiller is not null) nosTimerFiller.FillAmount = nosTimer / NosDuration;
            yield return null;
        }
    }

    // Release steps 1 (without the routine) and the ring reset.
    private void ReleaseNos()
    {
        isNos = false;
        nosTimerFiller?.SceneObject.SetActive(false);
        nosTimer = NosDuration;
        if (nosTimerFiller is not null) nosTimerFiller.FillAmount = 1f;
    }

    // Release steps 2 to 5: boost off on the truck, sound off, lock when the last charge is gone.
    private void FinishRelease()
    {
        var nos = PlayerNos;
        if (nos is not null)
        {
            nos.NosBoosterParticles?.SetActive(false);
            nos.IsNosRun = false;
            if (!nos.isAutoBoost)
            {
                if (gassButton is not null && gassButton.Held) gassButton.Held = false;
            }
            else
            {
                nos.isBoostCam = false;
            }
        }
        NosBoosterSound?.SetActive(false);
        if (nosCounts == 0)
        {
            SetNosButtonEnabled(false);
            nosCountText?.SceneObject.SetActive(false);
            nosLocked?.SetActive(true);
        }
    }

    private void SetNosButtonEnabled(bool enabled)
    {
        var button = nosButton?.GetComponent<Button>();
        if (button is not null) button.Enabled = enabled;
    }

    public void UpdateNosCounts(int mycount)
    {
        nosCounts += mycount;
        SetText(nosCountText, nosCounts);
        nosCountText?.SceneObject.SetActive(true);
        nosLocked?.SetActive(false);
        SetNosButtonEnabled(true);
    }

    public void watchVideoForNos()
    {
        if (AdsController.Instance.IsLive())
            AdsController.Instance!.ShowRewardedAd_Admob(TempNosFun, () => VideoNotPopUp?.SetActive(true));
        else
            VideoNotPopUp?.SetActive(true);
    }

    public void TempNosFun() => UpdateNosCounts(2);

    /// <summary>On every enemy death and on a won level: the boost stops and a celebration shows.</summary>
    public void KillPlayerNos()
    {
        if (isNos) NosUpPress();
        var cam = PlayerTriggerController.MainCamera(this);
        if (cam is null || cam.ChildCount <= 3) return;
        var holder = cam.GetChild(3);
        if (holder.ChildCount == 0) return;
        int pick = GameRandom.Range(0, 3);
        if (pick < holder.ChildCount) holder.GetChild(pick).SceneObject.SetActive(true);
    }

    // ---- Tutorial demonstration: no charge spent, no countdown ----

    public void NosDownPressT()
    {
        isNos = true;
        if (gassButtonT is not null) gassButtonT.Held = true;
        if (mobileButtons.IsLive()) mobileButtons!.ThrottleInput = 1f;
        NosDown();
        Invoke(_wait5Call ??= wait5, 0.5f);
    }

    public void wait5()
    {
        isNos = false;
        NosUpPressT();
        TouchControlTutorial.Steps?.CallForShield();
    }

    public void NosUpPressT()
    {
        ReleaseNos();
        FinishRelease();
    }

    public void SkipTutorial() => TouchControlTutorial.Steps?.SkipTutorial();

    private static void SetText(Text? text, int value)
    {
        text.SetNumber(value);
    }
}
