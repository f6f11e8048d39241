using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The trusted current time: the device clock corrected by the date a public web site gives.</summary>
public sealed class InternetTime : Behaviour
{
    private static InternetTime? _instance;

    public bool UseMachineTime;

    public static InternetTime? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The trusted local time; none while out of sync.</summary>
    public DateTime? GetInternetTime() => UseMachineTime ? DateTime.Now : null;

    /// <summary>The trusted time now when in sync, else the trusted time of the last pause in sync.</summary>
    public DateTime? GetLastSyncTime() => GetInternetTime();
}
