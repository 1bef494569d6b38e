/*
 * Holds analytics events back until collection has been switched on. FireBaseInitializer calls
 * InitializeFirebase_Analytics on the live Instance once its dependency check reports Available;
 * that configures the SDK and then sets isInitialized. The logging methods test this flag first
 * and return silently while it is false, so earlier events are lost, not queued.
 */
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Services;

/// <summary>Sends analytics events once analytics has been switched on; drops them before.</summary>
public class FirebaseAnalyticsHandler : Behaviour
{
    public static FirebaseAnalyticsHandler? Instance;

    public bool isInitialized;

    protected override void Awake()
    {
        if (!Singleton.RegisterOrRemoveNewcomer(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    public void InitializeFirebase_Analytics()
    {
        var analytics = Analytics.Instance;
        PrintStatus("Enabling data collection.");
        analytics.SetAnalyticsCollectionEnabled(true);
        PrintStatus("Set user properties.");
        analytics.SetUserProperty(Analytics.UserPropertySignUpMethod, "Google");
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        // Set last, so if a call above throws, the flag stays false and events keep being dropped.
        isInitialized = true;
    }

    public void LogFirebaseEvent(string eventName)
    {
        if (!isInitialized) return;
        Analytics.Instance.LogEvent(eventName);
    }

    public void LogFirebaseEvent(string eventName, string parameterName, string parameterValue)
    {
        if (!isInitialized) return;
        Analytics.Instance.LogEvent(eventName, parameterName, parameterValue);
    }

    public void LogFirebaseEvent_Group(string eventName, int totalParameters, string[] parameterName, string[] parameterValue)
    {
        if (!isInitialized) return;
        // Short arrays send what they hold rather than failing the caller.
        int n = Math.Max(0, Math.Min(totalParameters, Math.Min(parameterName.Length, parameterValue.Length)));
        // The smallest count wins, floored at zero because a negative array length would throw: a
        // total of 3 with 2 names and 1 value gives n = 1; a total of -1 gives 0, and the event
        // still goes out with an empty array.
        var parameters = new AnalyticsParameter[n];
        for (int i = 0; i < n; i++) parameters[i] = new AnalyticsParameter(parameterName[i], parameterValue[i]);
        Analytics.Instance.LogEvent(eventName, parameters);
    }

    internal void PrintStatus(string _string, bool errorLog = false)
    {
        ServiceStatus.Print(_string);
    }
}
