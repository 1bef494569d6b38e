using System.Text.Json;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Serialization;

namespace Crushfield.Platform.AdsSdk;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

public sealed class FormError
{
    public FormError(int errorCode, string message) { ErrorCode = errorCode; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
    public override string ToString() => $"{ErrorCode}: {Message}";
}

/// <summary>
/// The consent platform's view of the player: whether a form is needed and whether ads may be
/// requested. The player's answer is kept in consent.json in the data folder, so a later run
/// can request ads at once.
/// </summary>
public sealed class ConsentInformation
{
    public const string FileName = "consent.json";
    private readonly MobileAds _sdk;

    internal ConsentInformation(MobileAds sdk)
    {
        _sdk = sdk;
        var saved = ReadAnswer();
        if (saved is not null)
        {
            ConsentStatus = ConsentStatus.Obtained;
            PersonalizedAds = saved;
        }
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    /// <summary>The player's choice: true for personalised ads, false for limited ads, null before answering.</summary>
    public bool? PersonalizedAds { get; private set; }
    public int UpdateCalls { get; private set; }

    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public bool IsConsentFormAvailable() => ConsentStatus == ConsentStatus.Required;

    /// <summary>Refreshes the status; completes with an error (for instance offline) or null.</summary>
    public void Update(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        UpdateCalls++;
        _sdk.After(_sdk.Settings.ConsentLatencySeconds, () =>
        {
            if (_sdk.Settings.ConsentUpdateError is { } message) { onComplete(new FormError(2, message)); return; }
            if (ConsentStatus != ConsentStatus.Obtained)
                ConsentStatus = _sdk.Settings.ConsentRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onComplete(null);
        });
    }

    /// <summary>Forgets the answer (a privacy-options reset).</summary>
    public void Reset()
    {
        ConsentStatus = ConsentStatus.Unknown;
        PersonalizedAds = null;
        string? path = FilePath;
        try { if (path is not null && File.Exists(path)) File.Delete(path); }
        catch (IOException ex) { Log.Warning($"consent answer not removed: {ex.Message}"); }
    }

    internal void Answer(bool personalized)
    {
        ConsentStatus = ConsentStatus.Obtained;
        PersonalizedAds = personalized;
        string? path = FilePath;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializer.Serialize(new ConsentAnswerFile("obtained", personalized), PlatformJsonContext.Default.ConsentAnswerFile));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"consent answer not saved: {ex.Message}");
        }
    }

    private string? FilePath => _sdk.Settings.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;

    private bool? ReadAnswer()
    {
        string? path = FilePath;
        if (path is null) return null;
        var file = SettingsFile.Read(path, "consent answer");
        if (file is null) return null;
        if (!file.Members.ContainsKey("personalized"))
        {
            Log.Warning($"consent answer {FileName} holds no choice, asking again");
            return null;
        }
        // A choice that is not true or false counts as no answer: the player is asked again.
        var choice = file.Members["personalized"];
        if (choice.ValueKind is JsonValueKind.True or JsonValueKind.False) return choice.GetBoolean();
        file.Refuse("personalized", "must be true or false", "no answer (asking again)");
        return null;
    }
}

/// <summary>
/// The consent form: an overlay with two choices. It stays up until the player picks one; either
/// choice lets ads be requested (limited ads when declined).
/// </summary>
public sealed class ConsentForm
{
    private readonly MobileAds _sdk;
    private readonly List<Action<FormError?>> _waiting = new();

    internal ConsentForm(MobileAds sdk) => _sdk = sdk;

    public bool IsShowing { get; private set; }
    public int ShowCount { get; private set; }

    /// <summary>Shows the form when the status asks for one; completes when it is answered, or at once when not needed.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        if (_sdk.Consent.ConsentStatus != ConsentStatus.Required)
        {
            _sdk.Deliver(() => onComplete(null));
            return;
        }
        _waiting.Add(onComplete);
        if (IsShowing) return;
        IsShowing = true;
        ShowCount++;
    }

    /// <summary>The privacy-options entry: always shows the form so the player can change the answer.</summary>
    public void ShowPrivacyOptionsForm(Action<FormError?> onComplete)
    {
        _waiting.Add(onComplete);
        if (IsShowing) return;
        IsShowing = true;
        ShowCount++;
    }

    /// <summary>The player's choice on the form.</summary>
    public void Answer(bool personalized)
    {
        if (!IsShowing) return;
        IsShowing = false;
        _sdk.Consent.Answer(personalized);
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting) _sdk.Deliver(() => callback(null));
    }
}
