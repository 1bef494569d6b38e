namespace Crushfield.Platform.AdsSdk;

/// <summary>Where a banner is anchored on screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner size in density-independent units. Width <see cref="FullWidth"/> spans the screen.</summary>
public sealed record AdSize(int Width, int Height, bool Adaptive = false)
{
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);

    /// <summary>An anchored adaptive banner: the height follows the width, as the mobile networks do it.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        int h = width == FullWidth ? 60 : Math.Clamp((int)MathF.Round(width * 0.15f), 50, 90);
        return new AdSize(width, h, Adaptive: true);
    }
}

public enum AdValuePrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>Revenue of one paid event: value in micro-units of the currency.</summary>
public sealed record AdValue(AdValuePrecision Precision, long Value, string CurrencyCode);

/// <summary>What the network says the user earned. The game does not use it.</summary>
public sealed record Reward(string Type, double Amount);

public class AdError
{
    public AdError(int code, string message, string domain = "com.crushfield.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>A plain ad request; banners may carry string extras ("collapsible").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}

public sealed class ResponseInfo
{
    internal ResponseInfo(string id, string adapter) { ResponseId = id; Adapter = adapter; }
    public string ResponseId { get; }
    public string Adapter { get; }
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {Adapter} }}";
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>Start-up result: adapter name to its status.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _map;
    internal InitializationStatus(Dictionary<string, AdapterStatus> map) => _map = map;
    public IReadOnlyDictionary<string, AdapterStatus> getAdapterStatusMap() => _map;
}

/// <summary>Global request settings; null tags mean unspecified.</summary>
public sealed class RequestConfiguration
{
    public bool? TagForChildDirectedTreatment { get; set; }
    public bool? TagForUnderAgeOfConsent { get; set; }
    public bool PublisherFirstPartyIdEnabled { get; set; }
}

public enum AppState { Foreground = 0, Background = 1 }

/// <summary>The kinds of full-screen ad the desktop network serves.</summary>
public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }
