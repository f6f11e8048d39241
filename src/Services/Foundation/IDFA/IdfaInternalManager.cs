namespace Velgor.IDFA;

/// <summary>The bridge component the advertising-id service creates.</summary>
public sealed class IdfaInternalManager : IdfaAndroidBridge
{
    public void AskUserConsentIfNeeded(Action<USER_CONSENT>? callback) => AskUserConsent(callback);
}
