using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.BatchProcessor;
using Velgor.Cloud.Sdk.Google;
using Velgor.DataCacheLocalNS;
using Velgor.Extensions;
using Networking;

namespace Velgor.Services.Analytics;

/// <summary>
/// The provider "GoogleVelalytics": each event becomes a flat message of text attributes, batched
/// and published to the topic "user_event"; a snapshot of all user properties is published to
/// "user_property" whenever one changes. Requests carry the service account's access token.
/// </summary>
public sealed partial class VelalyticsClient : AnalyticsProvider, IAnalyticsEventEmitter, IAnalyticsPropertyEmitter, IAnalyticsTransactionEmitter
{
    public const string ProviderName = "GoogleVelalytics";
    public const string USER_EVENT_TOPIC_ID = "user_event";
    public const string USER_PROP_TOPIC_ID = "user_property";
    public const string SucceedPurchaseEvent = "succeed purchase";
    public const string Platform = "android";
    public const int ItemsPerBatch = 60;

    private PipelineServices _services = new();
    private BatchManager<byte[]>? _eventBatchManager;
    private bool _isReady;
    private bool _initializing;
    private readonly BasicApiClient _basicApiClient = new();
    private readonly object _lockUserProp = new();
    private Dictionary<string, string> _userProps = [];
    private string? _pendingUserProperties;
    private long _lastLocationFetchTimestamp;
    private bool _fetchedLocation;
    private VelalyticsDataCache? _dataCache;
    private DataCacheLocal _dataCacheLocal = new();
    private string _publishEventUrl = "";
    private string _publishUserPropUrl = "";
    private bool _pipelineOff;

    public override bool IsReady => !_pipelineOff;
    public override string Name => ProviderName;
    public override bool CanRunOnPlatform => true;

    /// <summary>The services read by the client; the locator's at Init unless given.</summary>
    public PipelineServices? Services { get; set; }

    /// <summary>Endpoints and the credentials path; the asset and the environment unless given.</summary>
    public PipelineSettings? Settings { get; set; }

    /// <summary>The service account; resolved from the settings at Init unless given.</summary>
    public PipelineCredentials? Credentials { get; set; }

    /// <summary>Replaces the HTTP publish (benchmarks): the URL and the body's UTF-8 bytes, valid until it answers; null publishes for real.</summary>
    public Func<string, ReadOnlyMemory<byte>, Task<bool>>? PublishOverride { get; set; }

    public BatchManager<byte[]>? EventBatches => _eventBatchManager;

    public VelalyticsDataCache? DataStore => _dataCache;

    /// <summary>Whether Init found no usable credentials: nothing is published and nothing is kept.</summary>
    public bool IsPipelineOff => _pipelineOff;

    public string UserPropsKey => Name + "UserProps";

    public override void Init(AnalyticsConfigTemplate? config)
    {
        if (_isReady || _initializing) return;
        _initializing = true;
        _services = Services ?? PipelineServices.FromLocator();
        _dataCacheLocal = _services.DataCache ?? new DataCacheLocal();
        _eventBatchManager = null;
        _dataCache = null;

        var settings = Settings ?? PipelineSettings.Load();
        var reason = settings.Problem();
        var credentials = reason is not null ? null : Credentials ?? PipelineCredentials.Resolve(settings, out reason);
        GoogleJsonWebToken.Settings = settings;
        GoogleJsonWebToken.Credentials = credentials;
        if (credentials is null)
        {
            // Without credentials no batch can ever be sent: keeping them only grew the stored
            // preferences every session. The provider is not ready and drops what it is given;
            // batches stored by an earlier run stay stored for a run that has credentials.
            _pipelineOff = true;
            Log.Warning($"[{LogEmitterId}] The analytics pipeline is off: {reason ?? "no credentials"}. Its events are not kept.");
            configuration = config;
            _isReady = true;
            _initializing = false;
            _queueManager.UnlockQueue();
            return;
        }

        _pipelineOff = false;
        _publishEventUrl = settings.PublishUrl(credentials.projectId, USER_EVENT_TOPIC_ID);
        _publishUserPropUrl = settings.PublishUrl(credentials.projectId, USER_PROP_TOPIC_ID);
        StartTokenFetch();
        _dataCache = VelalyticsDataCache.GetDataCache(_dataCacheLocal, _services.ApplicationId);
        configuration = config;
        var options = config as GoogleVelalyticsConfig ?? new GoogleVelalyticsConfig();
        _userProps = _dataCacheLocal.GetDictionary<string, string>(UserPropsKey) ?? [];
        lock (_lockUserProp) _pendingUserProperties = BuildUserPropertiesBody();
        _eventBatchManager = new BatchManager<byte[]>(SendBatch,
            BatchOptions.WithSizeAndTimeLimit(options.batchingIntervalInSec, ItemsPerBatch, Name + "EventsBatches",
                options.maxBatchesToKeep, options.batchesToDeleteAtLimit),
            new BatchEnvironment
            {
                DataCache = _dataCacheLocal,
                Executor = _services.Executor,
                WindowClock = _services.Clock,
                ServicesReady = _services.ServicesReady,
                WhenServicesReady = _services.WhenServicesReady,
            },
            _messageArrays.Return);
        if (_services.ServicesReady()) OnServicesReady();
        else _services.WhenServicesReady(OnServicesReady);
        _isReady = true;
        _initializing = false;
        _queueManager.UnlockQueue();
    }

    public override void BridgeProcessor(AnalyticsObject item)
    {
        try
        {
            if (_pipelineOff) return;
            switch (item.Type)
            {
                case AnalyticsItemType.TRANSACTION:
                    TransactionStep(item);
                    break;
                case AnalyticsItemType.USER_PROPERTY:
                    PropertyStep(item);
                    break;
                case AnalyticsItemType.EVENT:
                    EventStep(item);
                    break;
            }
        }
        finally
        {
            item.ReturnToPool();
        }
    }

    private void OnServicesReady()
    {
        _services.Executor?.ExecuteOnEachApplicationFocus(OnFocusChanged);
        FetchLocation();
        if (_dataCache is not null) _dataCache.idfa = _services.Idfa();
    }

    private void OnFocusChanged(bool focus)
    {
        if (focus) return;
        _eventBatchManager?.FlushBySave();
        _dataCacheLocal.SetDictionary(UserPropsKey, _userProps);
        _dataCache?.Save(_dataCacheLocal);
    }

    private void FetchLocation()
    {
        if (_fetchedLocation || _dataCache is null) return;
        var now = _services.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (now - _lastLocationFetchTimestamp < 60) return;
        _lastLocationFetchTimestamp = now;
        if (_services.Location() is not { } location) return;
        if (!string.IsNullOrEmpty(location.ContinentName)) _dataCache.continent = location.ContinentName;
        if (!string.IsNullOrEmpty(location.CountryName)) _dataCache.country = location.CountryName;
        if (!string.IsNullOrEmpty(location.CountryCode)) _dataCache.countryCode = location.CountryCode;
        if (!string.IsNullOrEmpty(location.Region)) _dataCache.region = location.Region;
        if (!string.IsNullOrEmpty(location.City)) _dataCache.city = location.City;
        _fetchedLocation = true;
    }

    /// <summary>POSTs a body to a topic with the bearer token; true when the service accepted it.</summary>
    private Task<bool> Publish(string url, string body) => Publish(url, System.Text.Encoding.UTF8.GetBytes(body));

    /// <summary>POSTs a JSON body of UTF-8 bytes; the caller may reuse them once this answers.</summary>
    private async Task<bool> Publish(string url, ReadOnlyMemory<byte> body)
    {
        // Privacy: batches stored while consent was given stay here once it is withdrawn.
        if (!AnalyticsConsent.Allows()) return false;
        if (PublishOverride is { } publish) return await publish(url, body).ConfigureAwait(true);
        if (!TokenIsValid() || Reachability.InternetReachability == NetworkReachability.NotReachable) return false;
        var headers = _basicApiClient.GetRequestHeader();
        headers["Authorization"] = "Bearer " + _tokenMetaData.AccessToken;
        // The web request keeps its upload for as long as it runs: an array of its own.
        var data = body.IsEmpty ? null : body.ToArray();
        var request = await _basicApiClient.SendPostRequest(url, data, headers, Velgor.Networking.AbstractApiClient.JsonContentType).ConfigureAwait(true);
        return request.Result == WebRequestResult.Success;
    }
}
