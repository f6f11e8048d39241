using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// The desktop's stand-in for the native advertising-id retriever, reached through the engine's
/// native bridge under its native class name. The device's advertising id is a random id made once
/// and kept in the preference store. Tests can make it answer the zero id (ad tracking limited) or
/// fail like a broken native call; unregistering it makes the class missing.
/// </summary>
public static class AdvertisingIdRetriever
{
    public const string NativeClassName = "com.velgor.idfanative.IdfaRetriever";
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";
    private const string StoredKey = "KorvessaAdvertisingId";

    public enum Behaviour
    {
        Normal,
        LimitedTracking,
        Failing,
    }

    public static Behaviour Mode { get; set; } = Behaviour.Normal;

    /// <summary>Puts the stand-in behind its native class name unless something is registered there.</summary>
    public static void EnsureRegistered()
    {
        if (!NativeBridge.IsRegistered(NativeClassName)) NativeBridge.Register(NativeClassName, new NativeClass());
    }

    /// <summary>What the bridge calls: getGaid(activity), the activity being unused on the desktop.</summary>
    public sealed class NativeClass
    {
        public static string getGaid(object? activity)
        {
            switch (Mode)
            {
                case Behaviour.Failing:
                    throw new InvalidOperationException("The advertising id service is not available");
                case Behaviour.LimitedTracking:
                    return ZeroId;
            }

            var stored = PreferenceStore.GetString(StoredKey);
            if (stored.Length > 0) return stored;
            stored = Guid.NewGuid().ToString();
            PreferenceStore.SetString(StoredKey, stored);
            return stored;
        }
    }
}
