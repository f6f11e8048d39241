/*
 * Connects the ads manager to the mediation SDK. Init reads the configuration, sets the user id,
 * builds one mechanism per ad format and starts the SDK; OnInitCallback then passes on the privacy
 * options and completes the task that Init returned. After that, the load, display and hide calls
 * go straight to the mechanism of their format. Consent has to be set before the SDK reports its
 * start, because the callback reads it then. Detach unhooks the callback and the mechanisms.
 */
using Korvessa.Services;
using FacebookNative;
using Korvessa.Engine;
using Velgor.ApplovinMax;

namespace Velgor.Services.Monetization.Ads;

/// <summary>The bridge over the ad-mediation SDK: start-up, privacy options and one mechanism per format.</summary>
public sealed class ApplovinProvider : AbstractAdsProvider
{
    /// <summary>Environment variable that supplies the SDK's application key (kept out of the code and the data).</summary>
    public const string SdkKeyVariable = "KORVESSA_MEDIATION_SDK_KEY";

    private readonly MediationSdk _sdk;
    private bool _userConsent;
    private ApplovinMAXConfig? _config;
    private string _rewardedId = "";
    private string _interstitialId = "";
    private string _bannerId = "";
    /// <summary>
    /// Null until Init is first called; it then marks the bridge as started and carries the outcome
    /// to everyone who awaits it.
    /// </summary>
    private TaskCompletionSource<bool>? _initTcs;
    private InterstitialMechanism? _interstitialMechanism;
    private RewardedMechanism? _rewardedMechanism;
    private BannerMechanism? _bannerMechanism;

    private readonly Func<ApplovinMAXConfig?> _loadConfig;

    public ApplovinProvider() : this(MediationSdk.Current) { }

    public ApplovinProvider(MediationSdk sdk, Func<ApplovinMAXConfig?>? loadConfig = null)
    {
        _sdk = sdk;
        // The loader runs in SetupConfigurations, not here, so a bridge can be created before its
        // configuration is available.
        _loadConfig = loadConfig ?? MediationConfigTemplate.GetInstance<ApplovinMAXConfig>;
    }

    public override string Name => "AppLovinMAX";

    public override bool IsReady => _initTcs is { Task.IsCompleted: true };

    public bool UserConsent => _userConsent;

    /// <summary>
    /// Stores the choice without telling the SDK; OnInitCallback hands it over.
    /// </summary>
    public override void SetUserConsent(bool consent) => _userConsent = consent;

    public override void SetupConfigurations(AdsManager managerInstance)
    {
        base.SetupConfigurations(managerInstance);
        // Without a configuration there are no ids to build mechanisms from, so this throws, and
        // Init turns the exception into a failed task. A missing id is milder: it becomes an empty
        // string and leads to one warning.
        _config = _loadConfig()
                  ?? throw new InvalidOperationException("Resource \"Ads/ApplovinMAXConfig\" not found");
        _interstitialId = _config.androidInterstitialVideoId ?? "";
        _rewardedId = _config.androidRewardedVideoId ?? "";
        _bannerId = _config.androidBannerId ?? "";
        if (_interstitialId.Length == 0 || _rewardedId.Length == 0 || _bannerId.Length == 0)
            Log.Warning("Some AppLovin Ads Ids are missing, make sure to fill all the required fields");
    }

    public override Task<bool> Init(AdsManager managerInstance)
    {
        // A repeated call gets the task of the first one, so the mechanisms are built and the SDK
        // event is hooked once.
        if (_initTcs is not null) return _initTcs.Task;
        _initTcs = new TaskCompletionSource<bool>();
        try
        {
            // Has to come before the mechanisms, which take their ids from the fields it fills.
            SetupConfigurations(managerInstance);
            var settings = genericConfiguration ?? AdsConfigProvider.Instance;

            var userId = BuildUserId();
            Log.Info("[ApplovinMAX] Set User Id to: " + userId);
            _sdk.SetUserId(userId);

            _interstitialMechanism = new InterstitialMechanism(_sdk, _interstitialId);
            _rewardedMechanism = new RewardedMechanism(_sdk, _rewardedId, settings.DelayToRewardUser);
            _bannerMechanism = new BannerMechanism(_sdk, _bannerId, settings.BannerPosition);

            // The stand-in draws its ads on the canvas and takes console commands.
            StandInAdView.EnsureFor(_sdk);
            MediationSdkCommands.Register();

            // Hooked before InitializeSdk, so the callback is not missed even if the SDK raises
            // the event during that call.
            _sdk.OnSdkInitializedEvent += OnInitCallback;
            _sdk.SetSdkKey(Environment.GetEnvironmentVariable(SdkKeyVariable) ?? "");
            _sdk.InitializeSdk();
        }
        catch (Exception e)
        {
            Log.Error("[ApplovinMAX] Init failed: " + e.Message);
            // A failed start must answer, not stay pending for ever.
            _initTcs.TrySetException(e);
            // The direct caller gets the exception here, while anyone who already holds the task,
            // or asks for it later, gets it from there.
            throw;
        }
        return _initTcs.Task;
    }

    /// <summary>
    /// Joins user id, device id and version with bars and keeps the place of a missing part. With
    /// user "u1", device "d1" and version "1.2" the result is "u1|d1|1.2"; without a user it is
    /// "|d1|1.2". A missing device id is logged but does not stop the start.
    /// </summary>
    private static string BuildUserId()
    {
        var deviceId = AdsIdentity.DeviceId() ?? "";
        if (deviceId.Length == 0) Log.Error("Velgor device Id not found.");
        return (AdsIdentity.UserId() ?? "") + "|" + deviceId + "|" + (AdsIdentity.ApplicationVersion() ?? "");
    }

    private void OnInitCallback(SdkConfiguration sdkConfiguration)
    {
        // Unhooked first, so a second start event does not run these steps again.
        _sdk.OnSdkInitializedEvent -= OnInitCallback;
        if (_config?.displayIntegrationHelper == true) _sdk.ShowMediationDebugger();
        // Consent gives an empty option list; no consent gives the single option "LDU".
        AudienceNetwork.SetDataProcessingOptions(_userConsent ? [] : ["LDU"]);
        _sdk.SetDoNotSell(false);
        _sdk.SetIsAgeRestrictedUser(false);
        // The consent flag is passed on unless the SDK reports that the consent dialog does not
        // apply to this player.
        if (sdkConfiguration.ConsentDialogState != ConsentDialogState.DoesNotApply)
            _sdk.SetHasUserConsent(_userConsent);
        // Completed last, so code awaiting Init continues after the privacy options are set.
        _initTcs?.TrySetResult(true);
    }

    /// <summary>Unhooks the mechanisms from the SDK when the manager drops this bridge.</summary>
    public override void Detach()
    {
        // Needed when the bridge is dropped before the SDK has answered; if the callback already
        // ran, removing it again does nothing.
        _sdk.OnSdkInitializedEvent -= OnInitCallback;
        _interstitialMechanism?.Detach();
        _rewardedMechanism?.Detach();
        _bannerMechanism?.Detach();
    }

    /// <summary>
    /// Before Init has built the mechanisms, these questions answer false, whereas loading, showing
    /// or hiding throws.
    /// </summary>
    public override bool IsInterstitialIdSetup() => _interstitialMechanism?.IsSetup() ?? false;
    public override bool IsRewardedIdSetup() => _rewardedMechanism?.IsSetup() ?? false;
    public override bool IsBannerIdSetup() => _bannerMechanism?.IsSetup() ?? false;
    public override bool IsInterstitialReady() => _interstitialMechanism?.IsReady() ?? false;
    public override bool IsRewardedReady() => _rewardedMechanism?.IsReady() ?? false;
    public override bool IsBannerReady() => _bannerMechanism?.IsReady() ?? false;
    public override Task<AD_STATUS> LoadInterstitial() => Mechanism(_interstitialMechanism).Load();
    public override Task<AD_STATUS> LoadRewarded() => Mechanism(_rewardedMechanism).Load();
    public override Task<AD_STATUS> LoadBanner() => Mechanism(_bannerMechanism).Load();
    public override Task<AD_STATUS> DisplayInterstitial() => Mechanism(_interstitialMechanism).Display();
    public override Task<AD_STATUS> DisplayRewarded() => Mechanism(_rewardedMechanism).Display();
    public override Task<AD_STATUS> DisplayBanner() => Mechanism(_bannerMechanism).Display();
    public override Task<AD_STATUS> HideBanner() => Mechanism(_bannerMechanism).Hide();

    private static T Mechanism<T>(T? mechanism) where T : AdMechanism =>
        mechanism ?? throw new InvalidOperationException("The mediation bridge is not started");
}
