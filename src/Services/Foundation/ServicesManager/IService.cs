namespace Velgor.ServicesManagerNS;

/// <summary>A service created, initialised and looked up by the <see cref="ServicesManager"/>.</summary>
public interface IService
{
    ServiceStatus Init();

    /// <summary>Brings the service back to its state before <see cref="Init"/>.</summary>
    void ResetService();
}
