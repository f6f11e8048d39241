using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>Console commands that script the stand-in SDK of the running program.</summary>
public static class MediationSdkCommands
{
    public static void Register()
    {
        // One command stands for the whole type here, so this name must match the attribute on
        // Close; otherwise a second call to Register would register the type again.
        if (!DebugConsole.Exists("ads_close")) DebugConsole.Register(typeof(MediationSdkCommands));
    }

    [ConsoleCommand("ads_outcome", Description = "ads_outcome interstitial|rewarded|banner fill|nofill|never|late|expires")]
    public static string Outcome(string format, string outcome)
    {
        // Script returns the live object of the format, not a copy, so assigning its field is
        // enough. An unknown format throws here, before the outcome is looked at.
        var script = MediationSdk.Current.Settings.Script(ParseFormat(format));
        script.outcome = outcome.ToLowerInvariant() switch
        {
            "fill" => AdLoadOutcome.Fill,
            "nofill" => AdLoadOutcome.NoFill,
            "never" => AdLoadOutcome.NeverAnswers,
            "late" => AdLoadOutcome.AnswersLate,
            "expires" => AdLoadOutcome.Expires,
            _ => throw new ArgumentException($"Unknown outcome \"{outcome}\": fill, nofill, never, late or expires"),
        };
        return $"{format}: {script.outcome} from the next load";
    }

    [ConsoleCommand("ads_fill_delay", Description = "ads_fill_delay interstitial|rewarded|banner SECONDS")]
    public static string FillDelay(string format, float seconds)
    {
        // Repeats the rule that Validate applies to a loaded resource, because this assignment
        // does not pass through Validate. Zero is accepted.
        if (seconds < 0) throw new ArgumentException("The delay cannot be negative");
        MediationSdk.Current.Settings.Script(ParseFormat(format)).fillDelaySeconds = seconds;
        return $"{format}: fills after {seconds} s";
    }

    [ConsoleCommand("ads_fail_display", Description = "ads_fail_display interstitial|rewarded on|off")]
    public static string FailDisplay(string format, bool on)
    {
        MediationSdk.Current.Settings.Script(ParseFormat(format)).failDisplay = on;
        return $"{format}: shows {(on ? "fail" : "work")}";
    }

    [ConsoleCommand("ads_countdown", Description = "ads_countdown SECONDS: how long a rewarded ad must be watched")]
    public static string Countdown(float seconds)
    {
        if (seconds < 0) throw new ArgumentException("The countdown cannot be negative");
        MediationSdk.Current.Settings.rewardedCountdownSeconds = seconds;
        return $"Rewarded ads pay after {seconds} s";
    }

    [ConsoleCommand("ads_late_reward", Description = "ads_late_reward SECONDS (-1: at the end of the countdown)")]
    public static string LateReward(float seconds)
    {
        // No range check here, unlike the other delays: a negative value is a mode of its own. So
        // -1 pays at the end of the countdown, while 0 pays 0 s after the close.
        MediationSdk.Current.Settings.lateRewardSeconds = seconds;
        return seconds < 0 ? "Rewards come at the end of the countdown" : $"Rewards come {seconds} s after the close";
    }

    [ConsoleCommand("ads_callbacks", Description = "ads_callbacks main|pool|inline: the thread of the SDK's callbacks")]
    public static string Callbacks(string thread)
    {
        // Case is ignored, so "pool" is stored as Pool; a name outside the enum makes Enum.Parse
        // throw and leaves the setting as it was.
        MediationSdk.Current.Settings.callbackThread = Enum.Parse<CallbackThread>(thread, ignoreCase: true);
        return "Callbacks on " + MediationSdk.Current.Settings.callbackThread;
    }

    [ConsoleCommand("ads_focus_loss", Description = "ads_focus_loss on|off: signal focus loss while a full-screen ad shows")]
    public static string FocusLoss(bool on)
    {
        MediationSdk.Current.Settings.signalFocusLoss = on;
        return "Focus loss " + (on ? "on" : "off");
    }

    [ConsoleCommand("ads_close", Description = "Closes the full-screen ad, as its close button does")]
    public static string Close() => MediationSdk.Current.CloseFullscreenAd() ? "Closed" : "No ad on screen";

    [ConsoleCommand("ads_state", Description = "What the stand-in SDK holds now")]
    public static string State()
    {
        // Read once, so that the whole reply describes the same SDK instance.
        var sdk = MediationSdk.Current;
        var showing = sdk.Showing is { } ad ? $"{ad.Format} {ad.AdUnitId}" : "none";
        var banner = sdk.VisibleBanner is { } b ? $"{b.AdUnitId} {b.Side}" : "none";
        return $"started={sdk.IsInitialized} showing={showing} banner={banner} calls={sdk.Calls.Count}";
    }

    /// <summary>
    /// Rejects unknown names itself, because MediationSdkSettings.Script maps whatever is not
    /// interstitial or rewarded to the banner script.
    /// </summary>
    private static AdFormat ParseFormat(string format) => format.ToLowerInvariant() switch
    {
        "interstitial" => AdFormat.Interstitial,
        "rewarded" => AdFormat.Rewarded,
        "banner" => AdFormat.Banner,
        _ => throw new ArgumentException($"Unknown format \"{format}\": interstitial, rewarded or banner"),
    };
}
