/*
 * Settles the user id and the device id in Init and passes each to the handlers of a static event.
 * The user id comes from the cache, once DataCacheConverter has had its chance to fill it; a new
 * one is made and stored only if that entry is null or empty. The device id comes from
 * DeviceIdentifierSource, which must be set before Init, or its getter throws. ResetService drops
 * the ids held in memory but not the stored one, so a later Init finds the same user id again.
 */
using Velgor.DataCacheLocalNS;
using Velgor.DeviceIdentifier.DataConversion;
using Velgor.ServicesManagerNS;
using Velgor.SharedDataNS;

namespace Velgor.Identifier;

/// <summary>The installation's own user id (kept in the data cache for good) and the device id.</summary>
public sealed class IdentityManager : IService
{
    public const string SHARED_DATA_KEY = "VelgorDeviceId";
    public const string VELGOR_USER_ID = "VelgorUserId";

    private static IdentityDelegate.OnDeviceIdRetrieved? _onDeviceIdRetrieved;
    private static Func<string>? _deviceIdentifierSource;
    private static IdentityDelegate.OnUserIdRetrieved? _onUserIdRetrieved;

    private string? _velgorDeviceId;
    private string? _userId;
    private DataCacheLocal? _dataCacheService;

    public static event IdentityDelegate.OnDeviceIdRetrieved OnDeviceIdRetrieved
    {
        add => Swap(ref _onDeviceIdRetrieved, h => h + value);
        remove => Swap(ref _onDeviceIdRetrieved, h => h - value);
    }

    public static event IdentityDelegate.OnUserIdRetrieved OnUserIdRetrieved
    {
        add => Swap(ref _onUserIdRetrieved, h => h + value);
        remove => Swap(ref _onUserIdRetrieved, h => h - value);
    }

    /// <summary>The platform's unique device identifier, set by the catalogue (the desktop has a stand-in).</summary>
    public static Func<string> DeviceIdentifierSource
    {
        get => _deviceIdentifierSource ?? throw new InvalidOperationException("No device identifier source is set: the service catalogue was not registered.");
        set => _deviceIdentifierSource = value;
    }

    public string? UserId => _userId;

    public string? DeviceIdentifier => _velgorDeviceId;

    public bool CanUseSharedData => SharedData.CanShareData();

    public bool CanUseDeviceIdentifier() => false;

    private DataCacheLocal DataCache =>
        _dataCacheService ??= ServicesManager.Instance?.GetService<DataCacheLocal>(true) ?? throw new InvalidOperationException("The data cache is not available.");

    public ServiceStatus Init()
    {
        DataCacheConverter.ConvertData();
        _userId = DataCache.GetString(VELGOR_USER_ID, null);
        if (string.IsNullOrEmpty(_userId))
        {
            // The "N" format gives 32 hex digits without dashes or braces.
            _userId = Guid.NewGuid().ToString("N");
            DataCache.SetString(VELGOR_USER_ID, _userId);
        }

        // Handlers added after this call hear nothing until another Init; late callers can read
        // UserId instead.
        _onUserIdRetrieved?.Invoke(_userId);
        _ = SharedData.CanShareData();
        _velgorDeviceId = DeviceIdentifierSource();
        _onDeviceIdRetrieved?.Invoke(_velgorDeviceId);
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
        _userId = null;
        _velgorDeviceId = null;
        _dataCacheService = null;
    }

    /// <summary>
    /// Updates a handler field without a lock: if another thread changed it between the read and
    /// the exchange, the loop runs again on the newer value, so no subscription is lost. The change
    /// function may therefore run more than once and must have no side effects.
    /// </summary>
    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? current, next;
        do
        {
            current = field;
            next = change(current);
        }
        while (Interlocked.CompareExchange(ref field, next, current) != current);
    }
}
