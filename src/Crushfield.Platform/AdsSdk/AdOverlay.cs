/*
 * Mirrors the state of a MobileAds instance into retained UI nodes by polling: Sync compares what
 * the SDK reports with what was last applied and changes only the difference. It creates one
 * persistent canvas on first need, then runs the banner, full-screen and consent passes in that
 * order. The full-screen and consent panels are built once and afterwards only hidden and shown,
 * while banner nodes live as long as their views. Clicks go back to the SDK or its views, and the
 * screen follows on a later Sync.
 */
using System.Globalization;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.AdsSdk;

/// <summary>
/// Draws what the desktop network has on screen through the UI kit, on the topmost canvas:
/// banners at their anchors, the full-screen ad with its countdown and close button, and the
/// consent form. Built on first need and kept in step once per frame.
/// </summary>
internal sealed class AdOverlay
{
    public const int SortOrder = 32000;

    private readonly MobileAds _sdk;
    /// <summary>
    /// One node per banner view, added when the view is first seen and dropped once the view
    /// reports itself destroyed.
    /// </summary>
    private readonly Dictionary<BannerView, BannerNode> _banners = new();
    private UiNode? _root;
    private UiNode? _fullScreen;
    /// <summary>
    /// The ad whose texts are currently on the panel; a different reference makes SyncFullScreen
    /// rewrite them.
    /// </summary>
    private FullScreenAd? _fullScreenAd;
    private Text? _title, _countdown, _closeLabel, _tag;
    private Button? _close;
    private Image? _progress;
    private UiNode? _consent;
    private int _lastSecondsLeft = -1;
    private bool _lastCanClose;

    public AdOverlay(MobileAds sdk) => _sdk = sdk;

    private static readonly Color[] BannerColors =
    {
        Color.FromHex("#1F6FB2"), Color.FromHex("#B23A1F"), Color.FromHex("#2E8B57"), Color.FromHex("#6A3FB2"),
    };

    /// <summary>Brings the canvas in line with the network's state.</summary>
    public void Sync()
    {
        // An existing canvas keeps this true, so the passes still run after the last ad has gone
        // and can hide or destroy what is left. Until something is first needed, no canvas is
        // built.
        bool needed = _sdk.Banners.Count > 0 || _sdk.Showing is not null || _sdk.ConsentForm.IsShowing || _root is not null;
        if (!needed) return;
        // The canvas object can die from outside this class. Its child nodes are then unusable, so
        // the references to them are dropped and the passes build new ones under the new root.
        if (_root is null || !_root.Object.IsAlive)
        {
            _root = UiBuilder.Canvas("AdNetworkOverlay", SortOrder);
            _root.Object.MarkPersistent();
            _banners.Clear();
            _fullScreen = null;
            _consent = null;
        }
        SyncBanners();
        SyncFullScreen();
        SyncConsent();
    }

    /// <summary>
    /// Needs a live root, so call it only from the passes that Sync runs after its root check.
    /// </summary>
    private float Scale => _root!.Object.GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>A drawn banner and what was last applied to it, so a still frame costs nothing.</summary>
    private sealed class BannerNode(UiNode node, SceneObject collapse)
    {
        public UiNode Node { get; } = node;
        public SceneObject Collapse { get; } = collapse;
        /// <summary>
        /// A negative width matches no real rect, so the first visible frame applies the layout.
        /// </summary>
        public (float X, float Y, float W, float H, float Scale) Last = (-1, -1, -1, -1, -1);
    }

    private void SyncBanners()
    {
        // The cheap count test comes first; the scan catches a destroyed view when a new one has
        // kept the counts equal.
        if (_banners.Count > _sdk.Banners.Count || AnyDestroyed())
        {
            // Destroyed views are gathered here and removed after the loop, so the dictionary is
            // not changed while it is enumerated. The list is a field to avoid an allocation.
            _gone.Clear();
            foreach (var (view, drawn) in _banners)
                if (view.IsDestroyed) { SceneObject.Destroy(drawn.Node.Object); _gone.Add(view); }
            foreach (var view in _gone) _banners.Remove(view);
        }
        float scale = Scale;
        for (int i = 0; i < _sdk.Banners.Count; i++)
        {
            var view = _sdk.Banners[i];
            // The index only sets the name and colour at creation; a view keeps both even if its
            // place in the list shifts later.
            if (!_banners.TryGetValue(view, out var drawn)) _banners[view] = drawn = BuildBanner(view, i);
            var obj = drawn.Node.Object;
            // Banners give way to a full-screen ad and to the consent form. A hidden banner skips
            // layout and keeps its Last value, so it is moved on return only if its rect or the
            // scale changed.
            bool visible = view.IsVisible && view.IsLoaded && _sdk.Showing is null && !_sdk.ConsentForm.IsShowing;
            if (obj.ActiveSelf != visible) obj.SetActive(visible);
            if (!visible) continue;
            var (x, y, w, h) = view.GetRect();
            if (drawn.Last != (x, y, w, h, scale))
            {
                drawn.Last = (x, y, w, h, scale);
                // Divides screen pixels by the canvas scale to get canvas units, and negates y
                // because UI positions run upwards from the top-left anchor. At scale 2, a rect of
                // (100, 50, 640, 100) gives position (50, -25) and size (320, 50).
                drawn.Node.Anchor(AnchorPreset.TopLeft).Pos(x / scale, -y / scale).Size(w / scale, h / scale);
            }
            if (drawn.Collapse.ActiveSelf != view.Expanded) drawn.Collapse.SetActive(view.Expanded);
        }
    }

    private readonly List<BannerView> _gone = new();

    private bool AnyDestroyed()
    {
        foreach (var view in _banners.Keys) if (view.IsDestroyed) return true;
        return false;
    }

    private BannerNode BuildBanner(BannerView view, int index)
    {
        var node = _root!.Child("Banner" + index);
        var image = node.Add<Image>();
        // Colours repeat after the fourth banner: index 5 takes colour 1.
        image.Color = BannerColors[index % BannerColors.Length];
        var click = node.Add<Button>();
        click.TargetGraphic = image;
        click.OnClick.Subscribe(view.Click);
        bool tall = view.Size.Height >= 200;
        string tag = view.AdUnitId.StartsWith("ca-app-pub-3940256099942544/", StringComparison.Ordinal) ? "Test Ad  " : "Ad  ";
        node.Text("Label", tag + (tall ? "Crushfield Truck Parts\nBigger tyres, louder engines.\nTap to shop" : "Crushfield Truck Parts - tap to shop"),
            tall ? 30 : 22, Color.White, TextAnchor.MiddleCenter, bold: true).Margins(8, 4, 8, 4);
        var collapse = node.Button("Collapse", "v", view.Collapse, Color.FromHex("#000000B0"), 24).Anchor(AnchorPreset.TopRight).Size(48, 36).Pos(-4, -4);
        // Starts hidden; SyncBanners shows it only while the view is expanded.
        collapse.Active(false);
        return new BannerNode(node, collapse.Object);
    }

    private void SyncFullScreen()
    {
        var ad = _sdk.Showing;
        if (ad is null)
        {
            if (_fullScreen is not null && _fullScreen.Object.ActiveSelf) _fullScreen.Object.SetActive(false);
            // Forgetting the ad makes the next one refresh its texts and reactivate the panel,
            // even if it is the same object shown again.
            _fullScreenAd = null;
            return;
        }
        _fullScreen ??= BuildFullScreen();
        if (!ReferenceEquals(ad, _fullScreenAd))
        {
            _fullScreenAd = ad;
            // Forces the countdown and close button to be written for the new ad, even if it
            // starts at the same second as the previous one.
            _lastSecondsLeft = -1;
            _title!.Value = ad.Kind switch
            {
                FullScreenKind.Rewarded => "Crushfield Monster Arena\nWatch to earn your reward",
                FullScreenKind.RewardedInterstitial => "Crushfield Stunt League\nWatch to earn your reward",
                FullScreenKind.AppOpen => "Welcome back to Crushfield!",
                _ => "Crushfield Mega Trucks\nNew trucks in the garage",
            };
            _tag!.Value = ad.TestAd ? "Test Ad" : "Ad";
            _fullScreen.Object.SetActive(true);
            _fullScreen.Object.Transform.SetAsLastSibling();
            // The consent form, when up, stays on top of everything.
            _consent?.Object.Transform.SetAsLastSibling();
        }
        // With no required time the bar is full, which also avoids dividing by zero. 7.5 of 30
        // seconds gives 0.25.
        _progress!.FillAmount = ad.RequiredSeconds > 0 ? (float)(ad.ElapsedSeconds / ad.RequiredSeconds) : 1f;
        if (_progress.SceneObject.ActiveSelf != ad.IsRewarded) _progress.SceneObject.SetActive(ad.IsRewarded);
        int left = ad.SecondsLeft;
        // Strings are built only when the whole second or the permission to close changes, not on
        // every frame.
        if (left != _lastSecondsLeft || ad.CanClose != _lastCanClose)
        {
            _lastSecondsLeft = left;
            _lastCanClose = ad.CanClose;
            // With 5 seconds left, a rewarded ad reads "Reward in 5 s" with "Skip (no reward)" on
            // the button, and any other ad reads "Close in 5" with "Close". At zero these become
            // "Reward earned" and an empty text.
            _countdown!.Value = ad.IsRewarded
                ? (ad.RewardEarned || left == 0 ? "Reward earned" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s")
                : left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "";
            _closeLabel!.Value = ad.IsRewarded && !ad.RewardEarned && left > 0 ? "Skip (no reward)" : "Close";
            _close!.Interactable = ad.CanClose;
        }
    }

    private UiNode BuildFullScreen()
    {
        var node = _root!.Panel("FullScreenAd", Color.FromHex("#0A0F1AF8")).FocusLayer();
        var creative = node.Box("AdCreative", 1200, 640, Color.FromHex("#1F6FB2"));
        var body = creative.Add<Button>();
        body.TargetGraphic = creative.ImageComponent;
        // The keys close the advert; only a pointer opens it.
        body.Navigable = false;
        // Looks up the ad at click time because the panel is reused: capturing one here would send
        // later clicks to an old ad.
        body.OnClick.Subscribe(() => _sdk.Showing?.Click());
        _title = creative.Text("AdTitle", "", 64, Color.White, TextAnchor.MiddleCenter, bold: true).Margins(40, 40, 40, 40).TextComponent;
        _tag = node.Text("AdTag", "Test Ad", 28, UiTheme.MutedText, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Size(300, 50).Pos(40, -30).TextComponent;
        _countdown = node.Text("AdCountdown", "", 40, UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Anchor(AnchorPreset.Top).Size(700, 80).Pos(0, -30).TextComponent;
        _progress = node.FillImage("AdProgress", FillMethod.Horizontal, 0, UiTheme.Accent).Anchor(AnchorPreset.StretchBottom).Height(14).Pos(0, 0).Raycast(false).ImageComponent;
        var close = node.Button("AdClose", "Close", () => _sdk.Showing?.Close(), UiTheme.PanelLight, 34).Anchor(AnchorPreset.TopRight).Size(320, 90).Pos(-30, -30)
            .MainButton().BackButton();
        _close = close.ButtonComponent;
        _closeLabel = close.TextComponent;
        return node;
    }

    private void SyncConsent()
    {
        bool showing = _sdk.ConsentForm.IsShowing;
        if (!showing)
        {
            if (_consent is not null && _consent.Object.ActiveSelf) _consent.Object.SetActive(false);
            return;
        }
        _consent ??= BuildConsent();
        // Raises the form only when it goes from hidden to shown. While it stays up,
        // SyncFullScreen puts it back on top whenever a new ad arrives.
        if (_consent.Object.ActiveSelf) return;
        _consent.Object.SetActive(true);
        _consent.Object.Transform.SetAsLastSibling();
    }

    private UiNode BuildConsent()
    {
        var node = _root!.Panel("ConsentForm", UiTheme.Dim).FocusLayer();
        var box = node.Box("ConsentBox", 1180, 700);
        box.Text("ConsentTitle", "Crushfield asks for your consent", 56, bold: true).Anchor(AnchorPreset.StretchTop).Height(110).Pos(0, -40);
        box.Text("ConsentBody",
            "Crushfield and its ad partners would like to use data from this computer to show ads that suit you "
            + "and to measure them. You can decline: you will still get ads, but less personal ones. "
            + "Your choice is kept on this computer and can be changed later.",
            34, UiTheme.MutedText, TextAnchor.UpperLeft).Margins(60, 200, 60, 170);
        // The buttons only report the answer; SyncConsent hides the panel once the form stops
        // showing. Offsets of -240 and 240 with a width of 420 leave a gap of 60 between them.
        box.Button("ConsentAccept", "Consent", () => _sdk.ConsentForm.Answer(true), UiTheme.Success).Anchor(AnchorPreset.Bottom).Size(420, 110).Pos(-240, 50).MainButton();
        box.Button("ConsentDecline", "Do not consent", () => _sdk.ConsentForm.Answer(false), UiTheme.PanelLight).Anchor(AnchorPreset.Bottom).Size(420, 110).Pos(240, 50);
        return node;
    }
}
