namespace Velgor.ServicesManagerNS;

/// <summary>An asynchronous service's own start-up limit: positive seconds, 0 the default of 10 s, negative none.</summary>
public interface IServiceTimeoutOverride
{
    int InitTimeoutDelay { get; }
}
