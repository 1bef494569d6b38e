using Crushfield.Platform.Hosting;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Storage;

/// <summary>
/// A small lasting notice over every scene while the preference store cannot save, so the player
/// knows that what is won now will not be kept; it goes once a later save succeeds. Drawn on its
/// own top canvas like the ad network's overlays, and built only when first needed.
/// </summary>
internal sealed class SaveNoticeOverlay(Engine engine) : IEngineModule
{
    /// <summary>Above the ad overlays: the notice stays readable over a full-screen ad too.</summary>
    public const int SortOrder = 32100;
    public const string Prefix = "Progress can't be saved: ";

    private UiNode? _root;
    private Text? _text;
    private string? _shown;

    /// <summary>The text on screen, or null when no notice shows.</summary>
    public string? Notice => _root is not null && _root.Object.IsAlive && _root.Object.ActiveSelf ? _text?.Value : null;

    void IEngineModule.OnLateFrame()
    {
        var store = engine.GetService<PreferenceStore>();
        string? reason = store is { LastSaveSucceeded: false } ? store.LastSaveError ?? "unknown error" : null;
        if (reason == _shown && (_root is null || _root.Object.IsAlive)) return;
        _shown = reason;
        if (reason is null)
        {
            if (_root is not null && _root.Object.IsAlive) _root.Object.SetActive(false);
            return;
        }
        if (_root is null || !_root.Object.IsAlive) Build();
        _text!.Value = Prefix + reason;
        _root!.Object.SetActive(true);
    }

    private void Build()
    {
        _root = UiBuilder.Canvas("SaveNotice", SortOrder);
        _root.Object.MarkPersistent();
        // Narrow enough to sit between the top corners of every screen: the menu header's back
        // button and coins, the level's score cards and destruction bar, an ad's close button.
        var bar = _root.Box("SaveNoticeBar", 440, 80, Color.FromHex("#7A1C16F2"), 14)
            .Anchor(AnchorPreset.Top).Pos(0, -4).Raycast(false);
        _text = bar.Text("SaveNoticeText", "", 23, UiTheme.Text, TextAnchor.MiddleCenter, bold: true)
            .Margins(14, 2, 14, 2).Raycast(false).TextComponent;
        // A long folder path shrinks the text rather than spilling out of the bar.
        _text!.BestFit = true;
        _text.BestFitMinSize = 14;
        _text.BestFitMaxSize = 23;
    }
}
