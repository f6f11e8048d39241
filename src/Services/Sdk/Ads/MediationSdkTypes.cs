namespace Korvessa.Services;

/// <summary>What a load request of the stand-in SDK does.</summary>
public enum AdLoadOutcome
{
    /// <summary>Loaded after the fill delay.</summary>
    Fill,
    /// <summary>Fails with a no-fill error after the fill delay.</summary>
    NoFill,
    /// <summary>No callback ever.</summary>
    NeverAnswers,
    /// <summary>Loaded after the late delay (longer than a load attempt's time-out).</summary>
    AnswersLate,
    /// <summary>Loaded after the fill delay, then silently no longer ready after the expiry delay.</summary>
    Expires,
}

/// <summary>Where the stand-in raises its callbacks.</summary>
public enum CallbackThread
{
    /// <summary>Posted to the engine's main thread, run in its next frame.</summary>
    Main,
    /// <summary>A thread-pool thread, as a real SDK may do.</summary>
    Pool,
    /// <summary>Synchronously, inside the call or timer that causes it.</summary>
    Inline,
}

/// <summary>The side of the screen a banner sits on.</summary>
public enum BannerSide
{
    TopCenter,
    BottomCenter,
}

/// <summary>Consent-dialog state delivered in the started callback.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState);

public sealed record AdInfo(string AdUnitId, string NetworkName, double Revenue);

public sealed record ErrorInfo(int Code, string Message)
{
    public override string ToString() => $"Code {Code}: {Message}";
}

public sealed record AdReward(string Label, int Amount);

/// <summary>One recorded call into the stand-in, for tests.</summary>
public sealed record SdkCall(string Name, IReadOnlyList<object?> Args)
{
    public override string ToString() => Args.Count == 0 ? Name : $"{Name}({string.Join(", ", Args)})";
}

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
