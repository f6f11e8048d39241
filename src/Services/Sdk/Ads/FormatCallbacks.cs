/*
 * Holds the events that MediationSdk raises for its ad formats: a base set for full-screen ads, a
 * derived set that adds the reward, and a separate set for banners. Listeners subscribe to the
 * public events, while MediationSdk raises them through the internal methods, because C# lets only
 * the declaring class invoke an event. It makes those calls inside Dispatch, so the callbackThread
 * setting decides where handlers run.
 */
namespace Korvessa.Services;

/// <summary>Callbacks of the interstitial format (also the base of the rewarded one).</summary>
public class FullscreenCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    /// <summary>
    /// Raised when a show is refused; that call then raises neither the displayed nor the revenue
    /// event.
    /// </summary>
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>
    /// An event without subscribers is null, so the call does nothing. Handlers run in order of
    /// subscription, and one that throws stops those after it.
    /// </summary>
    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal void DisplayFailed(string id, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
}

/// <summary>
/// Deriving from the full-screen set lets MediationSdk serve both formats through one
/// FullscreenCallbacks reference.
/// </summary>
public sealed class RewardedCallbacks : FullscreenCallbacks
{
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Rewarded(string id, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
}

public sealed class BannerCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void Expanded(string id, AdInfo info) => OnAdExpandedEvent?.Invoke(id, info);
    internal void Collapsed(string id, AdInfo info) => OnAdCollapsedEvent?.Invoke(id, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
}
