using Korvessa.Services;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The geolocation bridge's base; asks "is in Europe" once per process.</summary>
public class EditorGDPRBridge
{
    private bool? _isUserInEurope;

    public virtual bool IsInEurope() => true;
    public virtual string GetIsoCode() => "EDITOR";
    public virtual string GetTimeZone() => "EDITOR";

    public bool IsUserInEurope => _isUserInEurope ??= IsInEurope();
}

/// <summary>Answers through the native geolocation bridge; on the desktop, its stand-in.</summary>
public class AndroidGDPRBridge : EditorGDPRBridge
{
    public override bool IsInEurope() => GeolocationBridgeStandIn.IsInEurope();
    public override string GetIsoCode() => GeolocationBridgeStandIn.GetIsoCode();
    public override string GetTimeZone() => GeolocationBridgeStandIn.GetTimeZone();
}

public sealed class GDPRBridge : AndroidGDPRBridge
{
    private static GDPRBridge? instance;

    public static GDPRBridge Instance => instance ??= new GDPRBridge();

    /// <summary>Forgets the process's answer so the next question asks again (tests).</summary>
    public static void ResetForTests() => instance = null;
}
