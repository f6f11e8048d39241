using Velgor.Extensions;
using Velgor.ServicesManagerNS;
using Velgor.Services.Monetization.Ads;

namespace Velgor.Services.Monetization.AdType;

/// <summary>Interstitial and rewarded: the loading screen while a missing ad loads, and the reload after every show.</summary>
public abstract class FullscreenMechanism : AdTypeMechanism
{
    protected IAdScreenInstance? _loadingScreenInstance;
    private MainThreadExecutor? _mainThreadExecutor;

    protected FullscreenMechanism(AD_TYPE type, AdsManager adsManager, AbstractAdsProvider provider, LoadingConfigTemplate loading)
        : base(type, adsManager, provider, loading) { }

    protected MainThreadExecutor? Executor =>
        _mainThreadExecutor ??= ServicesManager.Instance?.GetService<MainThreadExecutor>(false);

    /// <summary>Runs on the main thread, through the executor, else through the engine's own queue.</summary>
    protected void OnMainThread(Action action)
    {
        if (Executor is { } executor) executor.ExecuteInUpdate(action);
        else Korvessa.Engine.MainThread.Post(action);
    }

    public override async Task<AD_STATUS> LoadBeforeDisplay(string location)
    {
        ShowLoadingScreen();
        try
        {
            return await base.LoadBeforeDisplay(location).ConfigureAwait(false);
        }
        finally
        {
            // Also after a fault: a loading screen left alive would cover the game for good.
            DestroyLoadingScreen();
        }
    }

    public override async Task<AD_STATUS> DisplayAd(string location)
    {
        var banner = _adsManager.BannerMechanism;
        banner?.TemporaryHideBanner().HandleBackgroundException();
        try
        {
            var status = await base.DisplayAd(location).ConfigureAwait(false);
            banner?.ReShowBannerIfNeeded().HandleBackgroundException();
            if (status.IsSuccess()) _adsManager.InterstitialMechanism?.ResetConditionalParametersAfterDisplay();
            return status;
        }
        finally
        {
            // After every call, faulted ones too, so the format is loaded again.
            ReloadAfterAdClosed().HandleBackgroundException();
        }
    }

    protected async Task ReloadAfterAdClosed()
    {
        await AdsClock.Delay(100).ConfigureAwait(false);
        await LoadAd().ConfigureAwait(false);
    }

    protected void ShowLoadingScreen() => OnMainThread(ObjectCreateLoadingScreen);

    protected void DestroyLoadingScreen() => OnMainThread(ObjectDestroyLoadingScreen);

    private void ObjectCreateLoadingScreen()
    {
        if (_loadingScreenInstance is { IsAlive: true }) return;
        _loadingScreenInstance = AdScreenTemplates.Instantiate(Settings.LoadingScreenPrefab);
    }

    private void ObjectDestroyLoadingScreen()
    {
        if (_loadingScreenInstance is { IsAlive: true } screen) screen.Destroy();
        _loadingScreenInstance = null;
    }
}
