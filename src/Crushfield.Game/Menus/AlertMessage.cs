/*
 * Shows one shared dialog panel in four ways that differ in their buttons and in what closes them.
 * The openers set texts, buttons and title box and then reach ShowAlertPanel, directly or through
 * the AutoHide routine; HideAlert closes the panel again. They share showAlertCalled: it is true
 * for a dialog that waits for the player and false for a timed one, and the timed routine watches
 * it so that it stands down when a waiting dialog takes over the panel. Messages without buttons
 * carry a close trigger on the panel, while those with buttons have it removed.
 */
using System.Collections;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// A message dialog any code can open through <see cref="Instance"/>: an OK message, a yes/no
/// question, or a message without buttons that closes on a tap or after a while. The message box
/// takes 80 % of the canvas width and the message's height.
/// </summary>
public class AlertMessage : Behaviour
{
    public static AlertMessage? Instance;

    public SceneObject? alertPanel;
    public RectTransform? titleBoxRect;
    public Text? titleText;
    public RectTransform? dialogueBoxRect;
    public Text? messageText;
    /// <summary>
    /// Percent of the canvas width taken off the box in total, not per side: 20 turns a canvas of
    /// 1920 into a box of 1536.
    /// </summary>
    public int paddingPercentageHorizontal = 20;
    public Action? Yes;
    public Action? No;
    private Routine? alertRoutine;
    public Button? yesButton, noButton, okayButton;
    private bool showAlertCalled;
    public RectTransform? canvasRect;
    public Text? tempText;

    /// <summary>
    /// The tap handler while one is registered. It goes back to null when unregistered, so the next
    /// registration searches the panel again.
    /// </summary>
    private EventTrigger? _closeTrigger;

    /// <summary>True while a dialog that waits for a button (or a tap) is open.</summary>
    public bool IsWaitingForAnswer => showAlertCalled;
    public bool IsShown => alertPanel is not null && alertPanel.ActiveSelf;

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    protected override void Start()
    {
        yesButton?.OnClick.Subscribe(OnClick_YesButton);
        noButton?.OnClick.Subscribe(OnClick_NoButton);
        okayButton?.OnClick.Subscribe(HideAlert);
    }

    protected override void OnEnable() => RegisterCloseEvent();
    protected override void OnDisable() => UnregisterCloseEvent();

    private void ShowAlert(string title, string message)
    {
        showAlertCalled = true;
        RegisterCloseEvent();
        SetAlertPanelTexts(title, message);
        SetAlertPanelButtons(false, false, false);
        ShowTitleBox(title);
        ShowAlertPanel();
    }

    public void ShowAlert_Ok(string title, string message)
    {
        showAlertCalled = true;
        // A tap on the panel must not dismiss a message that wants its button pressed.
        UnregisterCloseEvent();
        SetAlertPanelTexts(title, message);
        SetAlertPanelButtons(false, false, true);
        ShowTitleBox(title);
        ShowAlertPanel();
    }

    public void ShowAlert_YesNo(string title, string message, Action yes, Action no)
    {
        showAlertCalled = true;
        UnregisterCloseEvent();
        SetAlertPanelTexts(title, message);
        SetAlertPanelButtons(true, true, false);
        ShowTitleBox(title);
        Yes = yes;
        No = no;
        ShowAlertPanel();
    }

    public void ShowAlert_AutoHide(string title, string message, float maxDisplayTime)
    {
        // Must be false before the routine starts: AutoHide tests it in its loop and would
        // otherwise stop at once and leave the panel open.
        showAlertCalled = false;
        RegisterCloseEvent();
        SetAlertPanelTexts(title, message);
        SetAlertPanelButtons(false, false, false);
        ShowTitleBox(title);
        // A countdown left over from an earlier timed message would close this one too soon.
        if (alertRoutine is not null) StopRoutine(alertRoutine);
        alertRoutine = StartRoutine(AutoHide(maxDisplayTime));
    }

    /// <summary>A message without buttons that closes on a tap.</summary>
    internal void ShowAlert_Tap(string title, string message) => ShowAlert(title, message);

    private IEnumerator AutoHide(float maxDisplayTime)
    {
        ShowAlertPanel();
        float elapsed = 0;
        while (elapsed < maxDisplayTime && !showAlertCalled)
        {
            yield return null;
            // Real frame time: a message shown over a paused game still closes.
            elapsed += Time.UnscaledDeltaTime;
        }
        // True here means a waiting dialog opened during the countdown and now owns the panel.
        // After a tap the flag is still false, and hiding a second time changes nothing.
        if (!showAlertCalled) HideAlert();
    }

    public void HideAlert()
    {
        showAlertCalled = false;
        alertPanel?.SetActive(false);
    }

    /// <summary>
    /// The answer runs while the panel is still up, and a null Yes simply closes the dialog.
    /// </summary>
    public void OnClick_YesButton()
    {
        Yes?.Invoke();
        HideAlert();
    }

    public void OnClick_NoButton()
    {
        No?.Invoke();
        HideAlert();
    }

    private void ShowAlertPanel()
    {
        alertPanel?.SetActive(true);
        if (messageText is not null)
        {
            messageText.WordWrap = true;
            messageText.Overflow = TextOverflow.Overflow;
        }
        // Twice: the second pass measures the height at the new width.
        for (int pass = 0; pass < 2; pass++)
        {
            if (dialogueBoxRect is null) break;
            // Without a message text the box keeps its present height and takes just the new
            // width.
            float height = messageText?.PreferredHeight ?? dialogueBoxRect.Height;
            dialogueBoxRect.SizeDelta = new Vector2(GetCanvasMaxWidth(), height);
        }
    }

    private void SetAlertPanelTexts(string title, string message)
    {
        if (titleText is not null) titleText.Value = title ?? "";
        if (messageText is not null) messageText.Value = message ?? "";
    }

    private void SetAlertPanelButtons(bool showYesButton, bool showNoButton, bool showOkayButton)
    {
        yesButton?.SceneObject.SetActive(showYesButton);
        noButton?.SceneObject.SetActive(showNoButton);
        okayButton?.SceneObject.SetActive(showOkayButton);
    }

    private void ShowTitleBox(string title)
    {
        // Switches the text's parent, so the box around the title disappears with it when the
        // title is null or empty.
        titleText?.SceneObject.Parent?.SetActive(!string.IsNullOrEmpty(title));
    }

    private float GetCanvasMaxWidth()
    {
        float width = canvasRect?.Width ?? 1920f;
        return width * (1f - paddingPercentageHorizontal / 100f);
    }

    private void RegisterCloseEvent()
    {
        if (alertPanel is null) return;
        if (!_closeTrigger.IsLive())
        {
            // Takes over a trigger already sitting on the panel rather than adding a second one.
            var existing = alertPanel.GetComponent<EventTrigger>();
            _closeTrigger = existing.IsLive() ? existing : alertPanel.AddComponent<EventTrigger>();
        }
        // Emptied first because this runs on enabling as well as from the openers; HideAlert would
        // otherwise pile up in the list.
        _closeTrigger!.Triggers.Clear();
        _closeTrigger.Add(EventTriggerType.PointerClick, HideAlert);
    }

    private void UnregisterCloseEvent()
    {
        // Falls back to searching the panel, so a trigger this class has not cached yet is removed
        // as well.
        var trigger = _closeTrigger.IsLive() ? _closeTrigger : alertPanel?.GetComponent<EventTrigger>();
        if (trigger.IsLive())
        {
            trigger!.Triggers.Clear();
            Component.Destroy(trigger);
        }
        _closeTrigger = null;
    }

    /// <summary>Whether a tap on the panel closes it now.</summary>
    internal bool TapClosesPanel => _closeTrigger.IsLive() && _closeTrigger!.Triggers.Count > 0;
}
