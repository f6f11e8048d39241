namespace Korvessa.Game;

/// <summary>
/// Where the trusted time comes from (resources "Time/InternetTimeSettings"): public sites whose
/// answer to a HEAD request carries a date header, tried a few at a time, each with a time-out.
/// </summary>
public sealed class InternetTimeSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Time/InternetTimeSettings";
    public const int SiteCount = 8;

    /// <summary>Set (to anything but "0") to play on the machine's clock whatever the settings say: tests, demos, CI.</summary>
    public const string MachineTimeVariable = "KORVESSA_USE_MACHINE_TIME";

    /// <summary>Trust the machine's clock and ask no site.</summary>
    public bool UseMachineTime;

    public List<string> ReputableSites = [];

    /// <summary>How long one site may take to answer, in seconds of unscaled time.</summary>
    public float RequestTimeoutSeconds = 5f;

    public static bool MachineTimeForced =>
        Environment.GetEnvironmentVariable(MachineTimeVariable) is { Length: > 0 } value && value != "0";

    public static InternetTimeSettings Load() => DesignerData.Load<InternetTimeSettings>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        v.Require(ReputableSites is { Count: SiteCount }, nameof(ReputableSites), $"must hold {SiteCount} addresses");
        for (var i = 0; i < ReputableSites!.Count; i++)
        {
            var site = ReputableSites[i];
            v.Require(site is not null && ConfigAddress.IsAllowed(site), $"{nameof(ReputableSites)}[{i}]",
                "must be an https:// address (plain http only for 127.0.0.1), got \"" + site + "\"");
        }

        v.Require(RequestTimeoutSeconds > 0 && float.IsFinite(RequestTimeoutSeconds), nameof(RequestTimeoutSeconds), "must be above 0");
    }
}
