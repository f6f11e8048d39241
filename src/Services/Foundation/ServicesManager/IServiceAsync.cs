namespace Velgor.ServicesManagerNS;

public delegate void ServiceInitializedHandler(IServiceAsync service, ServiceStatus status);

/// <summary>
/// A service that finishes later: <see cref="IService.Init"/> answers IN_PROGRESS and the service
/// raises <see cref="OnInitialized"/> once, with SUCCESS or FAILURE.
/// </summary>
public interface IServiceAsync : IService
{
    event ServiceInitializedHandler OnInitialized;
}
