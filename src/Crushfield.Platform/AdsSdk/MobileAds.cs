using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.AdsSdk;

/// <summary>How the next scripted load ends, overriding the fill decision (tests and demos).</summary>
public enum LoadOutcome { Fill, NoFill, Error, NullResult }

/// <summary>
/// The desktop ad network: one per engine. Loads complete after the configured latency (real
/// time), fill by a seeded draw, full-screen ads play as in-window overlays that the player can
/// always close, banners sit at their anchors. Every callback reaches the game on the main thread.
/// </summary>
public sealed class MobileAds : IEngineModule
{
    private readonly Engine _engine;
    private readonly List<(double due, Action action)> _timers = new();
    private readonly List<BannerView> _banners = new();
    private readonly Queue<LoadOutcome> _scripted = new();
    private readonly Random _random;
    private bool _wasInBackground;

    private MobileAds(Engine engine, AdsSdkSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _random = new Random(settings.Seed);
        _wasInBackground = engine.IsMinimized;
        Consent = new ConsentInformation(this);
        ConsentForm = new ConsentForm(this);
    }

    /// <summary>The network of the running engine, created on first use from <see cref="AdsSdkSettings.Current"/>.</summary>
    public static MobileAds Instance
    {
        get
        {
            var engine = Engine.Current;
            var sdk = engine.GetService<MobileAds>();
            if (sdk is null)
            {
                var settings = AdsSdkSettings.Current.Clone();
                // Nothing chosen by the App: take the files from the engine's data folder, if it has one.
                if (settings.DataDirectory is null && PlatformServices.For(engine).DataFolder is { } folder)
                    settings = AdsSdkSettings.Load(folder);
                sdk = new MobileAds(engine, settings);
                engine.AddModule(sdk);
            }
            return sdk;
        }
    }

    public AdsSdkSettings Settings { get; }
    public ConsentInformation Consent { get; }
    public ConsentForm ConsentForm { get; }

    /// <summary>
    /// Reports the app moving to the background or back. On the desktop that is the window being
    /// minimised and restored: a plain focus change (another window clicked) is not leaving the app.
    /// </summary>
    public event Action<AppState>? AppStateChanged;

    public bool RaiseAdEventsOnMainThread { get; set; } = true;
    public bool IosAppPauseOnBackground { get; private set; }
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public RequestConfiguration? RequestConfiguration { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; internal set; }
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Load requests made so far, per kind (banners counted under <see cref="BannerLoads"/>).</summary>
    public Dictionary<FullScreenKind, int> LoadRequests { get; } = new()
    {
        [FullScreenKind.Interstitial] = 0, [FullScreenKind.Rewarded] = 0,
        [FullScreenKind.RewardedInterstitial] = 0, [FullScreenKind.AppOpen] = 0,
    };
    public int BannerLoads { get; internal set; }

    /// <summary>Queues how the next loads end, in order, ahead of the fill draw.</summary>
    public void ScriptNextLoads(params LoadOutcome[] outcomes) { foreach (var o in outcomes) _scripted.Enqueue(o); }

    public void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the network; completes with the adapter map, or null when the start fails.</summary>
    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        InitializeCalls++;
        After(Math.Min(0.5, Settings.LoadLatencySeconds), () =>
        {
            if (Settings.InitializationFails) { onComplete(null); return; }
            IsInitialized = true;
            onComplete(new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                ["com.crushfield.ads.DesktopNetwork"] = new(AdapterState.Ready, "desktop network", 0),
            }));
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    internal void After(double seconds, Action action) => _timers.Add((Now + seconds, action));

    /// <summary>Hands a callback to the game: posted to the main thread, as the game asked.</summary>
    internal void Deliver(Action action)
    {
        if (RaiseAdEventsOnMainThread) _engine.MainThread.Post(action);
        else action();
    }

    internal double Now => _engine.Clock.RealtimeSinceStartup;

    internal static bool IsValidUnitId(string? id) => !string.IsNullOrEmpty(id) && !id.Any(char.IsWhiteSpace);

    /// <summary>Decides a load: an error, no fill, a null result, or an ad.</summary>
    internal void CompleteLoad<T>(FullScreenKind kind, string unitId, Func<T> create, Action<T?, LoadAdError?> done) where T : class
    {
        LoadRequests[kind]++;
        After(Settings.LoadLatencySeconds, () =>
        {
            if (IsCapped(kind))
            {
                LogSdk($"{kind} load inside the frequency cap: no fill");
                done(null, new LoadAdError(3, "No fill."));
                return;
            }
            switch (Decide(unitId, out var error))
            {
                case LoadOutcome.Fill: done(create(), null); break;
                case LoadOutcome.NullResult: done(null, null); break;
                default: done(null, error); break;
            }
        });
    }

    internal LoadOutcome Decide(string unitId, out LoadAdError? error)
    {
        error = null;
        if (!IsValidUnitId(unitId))
        {
            error = new LoadAdError(1, $"Invalid request: ad unit id '{unitId}' is not valid.");
            return LoadOutcome.Error;
        }
        var outcome = _scripted.Count > 0 ? _scripted.Dequeue()
            : Settings.LoadError is not null ? LoadOutcome.Error
            : _random.NextDouble() < Settings.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
        if (outcome == LoadOutcome.Error) error = new LoadAdError(0, Settings.LoadError ?? "Internal error.");
        else if (outcome == LoadOutcome.NoFill) error = new LoadAdError(3, "No fill.");
        return outcome;
    }

    private double _lastCappedShow = double.NegativeInfinity;

    /// <summary>Interstitials and app-open ads share the frequency cap; rewarded kinds the player asks for are never capped.</summary>
    internal static bool CountsAgainstCap(FullScreenKind kind) => kind is FullScreenKind.Interstitial or FullScreenKind.AppOpen;

    /// <summary>True while an ad of this kind would break the frequency cap.</summary>
    internal bool IsCapped(FullScreenKind kind)
        => CountsAgainstCap(kind) && Settings.FullScreenCapSeconds > 0 && Now - _lastCappedShow < Settings.FullScreenCapSeconds;

    internal void NoteShown(FullScreenKind kind)
    {
        if (CountsAgainstCap(kind)) _lastCappedShow = Now;
    }

    internal void AddBanner(BannerView view) => _banners.Add(view);
    internal void RemoveBanner(BannerView view) => _banners.Remove(view);

    private FullScreenAd? _pausedFor;
    private Timing.TimeScaleClaim? _pause;

    /// <summary>Stops game time under a full-screen ad (when set up so).</summary>
    internal void PauseGameFor(FullScreenAd ad)
    {
        if (!(Settings.PauseGameWhileShowing ?? !_engine.Backend.IsHeadless)) return;
        _pause?.Release();
        _pausedFor = ad;
        // A claim, not a saved-and-restored time scale: whatever the game sets while the ad is
        // up (a reward, a pause) is still in force when it closes.
        _pause = _engine.Clock.Claim(0f, "full-screen ad", keepAcrossScenes: true);
    }

    /// <summary>Gives game time back to whatever the game has asked for meanwhile.</summary>
    internal void ResumeGameAfter(FullScreenAd ad)
    {
        if (!ReferenceEquals(_pausedFor, ad)) return;
        _pausedFor = null;
        _pause?.Release();
        _pause = null;
    }

    internal AdValue NextPaidValue() => new(AdValuePrecision.Estimated, Settings.PaidValueMicros, Settings.Currency);

    /// <summary>
    /// Screen density: banners are sized in 720-line units, as a phone held sideways, and scale
    /// with the UI (which keeps its 1920x1080 reference inside the window), so a narrow window's
    /// banners shrink with the buttons they sit beside instead of covering them.
    /// </summary>
    public float Density => MathF.Max(0.5f, MathF.Min(_engine.ScreenWidth / 1920f, _engine.ScreenHeight / 1080f) * 1.5f);
    public int ScreenWidth => _engine.ScreenWidth;
    public int ScreenHeight => _engine.ScreenHeight;

    void IEngineModule.OnInput()
    {
        bool background = _engine.IsMinimized;
        if (background != _wasInBackground)
        {
            _wasInBackground = background;
            var state = background ? AppState.Background : AppState.Foreground;
            var handlers = AppStateChanged;
            if (handlers is not null) Deliver(() => handlers(state));
        }
        if (_timers.Count > 0)
        {
            double now = Now;
            for (int i = 0; i < _timers.Count; i++)
            {
                if (_timers[i].due > now) continue;
                var action = _timers[i].action;
                _timers.RemoveAt(i--);
                Deliver(action);
            }
        }
        Showing?.Tick();
    }

    private AdOverlay? _overlay;

    void IEngineModule.OnLateFrame()
    {
        _overlay ??= new AdOverlay(this);
        _overlay.Sync();
    }

    internal void LogSdk(string line) => Log.Debug("[ads sdk] " + line);
}
