using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The driving tutorial: a chain of hint panels teaching gas, brake, right, left, nitrous and the
/// shield, one tutorial copy of a control at a time; the skip button ends it at once. It is
/// guided on the first play of the first level; the stored flag is set either way.
/// </summary>
public class TutorialScript : Behaviour, ITutorialSteps
{
    public static TutorialScript? _instance;

    public Button? Race;
    public Button? Brake, Left, Right, Nos, Shield;
    public SceneObject? RacePanel, BrakePanel, LeftPanel, RightPanel, NosPanel, ShieldPanel;
    public SceneObject? steering;
    /// <summary>The real controls by the step that teaches them: 0 gas, 1 brake, 2 right, 3 left, 4 nitrous, 5 the control shown at the end.</summary>
    public SceneObject?[] gameplayButtons = [];
    /// <summary>The tutorial copies in the same order; 5 is the shield copy that ends the tutorial.</summary>
    public SceneObject?[] tutorialButons = [];
    public SceneObject?[] HideButtonsInTutrial = [];
    public SceneObject? skipButton;

    /// <summary>Shows the arrow buttons the tutorial teaches, whatever the stored control type; optional.</summary>
    public Action? showTouchButtons;
    /// <summary>Puts back the driving controls of the stored control type when the tutorial ends; optional.</summary>
    public Action? restoreStoredControls;

    /// <summary>Hands the inputs between the copies and the real controls; optional.</summary>
    public TutorialControlBinding? binding;


    /// <summary>True while the guided steps run (from the guided start to finish or skip); reading hints costs no level time.</summary>
    public bool IsGuiding
    {
        get => _guiding;
        private set
        {
            _guiding = value;
            if (value) TouchControlTutorial.ClockHolder = this;
            else if (TouchControlTutorial.ClockHolder == this) TouchControlTutorial.ClockHolder = null;
        }
    }

    private bool _guiding;

    private static DataManager? Data => DataManager.Instance.IsLive() ? DataManager.Instance : null;

    public static int StoredFlag => Data?.tutorial ?? GameDataKeys.Tutorial.Read();

    private static void StoreFlag()
    {
        if (Data is { } data) data.tutorial = 1;
        else { GameDataKeys.Tutorial.Write(1); }
    }

    /// <summary>The guided steps run only on the first play of the first level, before the flag is stored.</summary>
    public static bool WantsGuidedStart()
    {
        if (StoredFlag != 0) return false;
        int mode = Data?.Current_Mode ?? GameDataKeys.CurrentMode.Read();
        int level = Data?.Current_Level_Demolition ?? GameDataKeys.CurrentLevelDemolition.Read();
        return mode != 1 || level == 0;
    }

    protected override void OnEnable()
    {
        Singleton.RegisterLatest(ref _instance, this);
        bool guided = WantsGuidedStart();
        StoreFlag();
        if (guided) GuidedStart();
        else PlainStart();
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref _instance, this);
    }

    private void PlainStart()
    {
        IsGuiding = false;
        skipButton?.SetActive(false);
        ActiveGameplayButtons();
        binding?.UseReal();
    }

    private void GuidedStart()
    {
        IsGuiding = true;
        _step = 0;
        // Each real control waits for its step; its tutorial copy stands in until then.
        foreach (var control in gameplayButtons) control?.SetActive(false);
        ActiveTutorialButtons();
        binding?.UseCopies();
        skipButton?.SetActive(true);
        steering?.SetActive(false);
        VehicleSettings.Current.SteeringMode = SteeringMode.TouchButtons;
        showTouchButtons?.Invoke();
        RacePanel?.SetActive(true);
        SetLocked(true);
    }

    private void SetLocked(bool locked)
    {
        foreach (var obj in HideButtonsInTutrial)
        {
            var group = obj?.GetComponent<CanvasGroup>();
            if (group is null) continue;
            group.Alpha = locked ? 0f : 1f;
            group.Interactable = !locked;
        }
    }

    private static SceneObject? At(SceneObject?[] list, int i) => (uint)i < (uint)list.Length ? list[i] : null;

    // The step being taught; a second press of a control already learned (its step was still
    // waiting to move on) must not bring its hint back over a later one.
    private int _step;

    private void Step(int learned, Button? next, SceneObject? from, SceneObject? to)
    {
        if (!IsGuiding || learned != _step) return;
        _step++;
        At(tutorialButons, learned)?.SetActive(false);
        At(gameplayButtons, learned)?.SetActive(true);
        binding?.Use(learned, copy: false);
        if (next is not null) next.Interactable = true;
        from?.SetActive(false);
        to?.SetActive(true);
    }

    public void CallForBrake() => Step(0, Brake, RacePanel, BrakePanel);
    public void CallForRight() => Step(1, Right, BrakePanel, RightPanel);
    public void CallForLeft() => Step(2, Left, RightPanel, LeftPanel);
    public void CallForNos() => Step(3, Nos, LeftPanel, NosPanel);
    public void CallForShield() => Step(4, Shield, NosPanel, ShieldPanel);

    public void finishTutorial()
    {
        if (!IsGuiding) return;
        IsGuiding = false;
        foreach (var copy in tutorialButons) copy?.SetActive(false);
        skipButton?.SetActive(false);
        ShieldPanel?.SetActive(false);
        At(tutorialButons, 5)?.SetActive(false);
        At(gameplayButtons, 5)?.SetActive(true);
        RestoreControls();
        binding?.UseReal();
        SetLocked(false);
    }

    public void SkipTutorial()
    {
        IsGuiding = false;
        StoreFlag();
        skipButton?.SetActive(false);
        foreach (var panel in new[] { RacePanel, BrakePanel, RightPanel, LeftPanel, NosPanel, ShieldPanel }) panel?.SetActive(false);
        foreach (var copy in tutorialButons) copy?.SetActive(false);
        ActiveGameplayButtons();
        RestoreControls();
        binding?.UseReal();
        SetLocked(false);
    }

    // The player's own control type comes back after the tutorial, not the wheel on top of the arrows.
    private void RestoreControls()
    {
        if (restoreStoredControls is not null) restoreStoredControls();
        else steering?.SetActive(true);
    }

    public void ActiveGameplayButtons()
    {
        foreach (var control in gameplayButtons) control?.SetActive(true);
    }

    public void ActiveTutorialButtons()
    {
        foreach (var copy in tutorialButons) copy?.SetActive(true);
    }
}
