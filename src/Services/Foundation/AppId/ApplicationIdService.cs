using Velgor.ServicesManagerNS;

namespace Velgor.AppId;

/// <summary>The application's ids from its settings asset. Without the asset every id is empty and the build is 0.</summary>
public sealed class ApplicationIdService : IService
{
    private ApplicationIdSettings? _settings;

    public string OrgSlug => _settings?.OrgSlug ?? "";

    public string AppSlug => _settings?.AppSlug ?? "";

    public string EntityId => _settings?.EntityId ?? "";

    public string Version => _settings?.Version ?? "";

    public int BuildNumber => _settings?.BuildNumber ?? 0;

    public ServiceStatus Init()
    {
        _settings = ApplicationIdSettings.GetSettings();
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
    }
}
