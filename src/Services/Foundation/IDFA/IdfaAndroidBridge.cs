using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.IDFA;

/// <summary>The bridge over the native advertising-id retriever; a real id is kept in the data cache.</summary>
public class IdfaAndroidBridge : IdfaEditorBridge
{
    public const string CONSENT_CACHE_KEY = "CONSENT_CACHE_KEY";

    /// <summary>The native class the bridge calls; whatever stands in for it registers under this name.</summary>
    public const string NativeClassName = "com.velgor.idfanative.IdfaRetriever";
    public const string ZeroIdfa = "00000000-0000-0000-0000-000000000000";

    private static string? _idfa;
    private DataCacheLocal? _dataCacheLocal;

    private DataCacheLocal DataCache =>
        _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>() ?? throw new InvalidOperationException("The data cache is not available.");

    public override void AskUserConsent(Action<USER_CONSENT>? callback) => RetrieveAdvertisingId(callback);

    public override string GetIdfa()
    {
        if (string.IsNullOrEmpty(_idfa))
        {
            try
            {
                _idfa = DataCache.GetString(CONSENT_CACHE_KEY, "");
            }
            catch (InvalidOperationException)
            {
                RetrieveAdvertisingId(null);
            }
        }

        return _idfa ?? "";
    }

    public override bool IsDefaultIdfa(string? idfa) => string.IsNullOrEmpty(idfa) || idfa == ZeroIdfa;

    /// <summary>Forgets the id this process knows (tests start as a new process would).</summary>
    public static void ForgetProcessIdfa() => _idfa = null;

    protected void RetrieveAdvertisingId(Action<USER_CONSENT>? callback)
    {
        try
        {
            // The desktop has no player activity to hand over.
            _idfa = NativeBridge.CallStatic<string>(NativeClassName, "getGaid", (object?)null);
            if (!IsDefaultIdfa(_idfa)) DataCache.SetString(CONSENT_CACHE_KEY, _idfa);
            callback?.Invoke(IsDefaultIdfa(_idfa) ? USER_CONSENT.Denied : USER_CONSENT.Authorized);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            _idfa = ZeroIdfa;
            callback?.Invoke(USER_CONSENT.NotDetermined);
        }
    }
}
