/*
 * Supplies the bridge chain's default answers without a native call: a consent request is answered
 * at once, inside the call, with whatever GetUserConsent returns, here NotSubmitted.
 */
using Korvessa.Engine;

namespace Velgor.IDFA;

/// <summary>The base of the advertising-id bridges, answering fixed values.</summary>
public class IdfaEditorBridge : Behaviour
{
    public virtual void InitNative()
    {
    }

    public virtual void AskUserConsent(Action<USER_CONSENT>? callback)
    {
        Log.Info("[IDFA] Asking developer... He said YES!");
        callback?.Invoke(GetUserConsent());
    }

    public virtual string GetIdfa() => "EDITOR-IDFA";

    public virtual bool IsDefaultIdfa(string? idfa) => false;

    public virtual USER_CONSENT GetUserConsent() => USER_CONSENT.NotSubmitted;
}
