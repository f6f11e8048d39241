using Microsoft.Extensions.Time.Testing;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

/// <summary>A scripted stand-in SDK on a fake clock, callbacks raised inline.</summary>
public sealed class SdkFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock that was set
    /// before the fixture replaced it.
    /// </summary>
    private readonly TimeProvider _previousTime = AdsClock.Time;

    public SdkFixture(Action<MediationSdkSettings>? script = null)
    {
        var settings = new MediationSdkSettings { callbackThread = CallbackThread.Inline, startDelaySeconds = 0.5f };
        settings.interstitial.fillDelaySeconds = 1;
        settings.rewarded.fillDelaySeconds = 1;
        settings.banner.fillDelaySeconds = 1;
        // The script runs after the defaults, so it can override them, and before the SDK is built
        // from the settings.
        script?.Invoke(settings);
        Sdk = new MediationSdk(settings, Time);
        AdsClock.Time = Time;
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public MediationSdk Sdk { get; }

    public void Advance(double seconds) => Time.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => AdsClock.Time = _previousTime;
}
