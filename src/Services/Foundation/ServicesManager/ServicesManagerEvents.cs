namespace Velgor.ServicesManagerNS;

/// <summary>
/// The locator's two milestones. A handler added after its milestone was reached by the live
/// locator runs at once instead of being stored; otherwise a handler is stored once.
/// </summary>
public static class ServicesManagerEvents
{
    private static Action? _onServicesInstantiatedDelegates;
    private static Action? _onServicesInitializedDelegates;

    public static event Action OnServicesInstantiated
    {
        add
        {
            if (ServicesManager.Instance is { IsInstantiated: true })
            {
                value();
                return;
            }

            _onServicesInstantiatedDelegates -= value;
            _onServicesInstantiatedDelegates += value;
        }
        remove => _onServicesInstantiatedDelegates -= value;
    }

    public static event Action OnServicesInitialized
    {
        add
        {
            if (ServicesManager.Instance is { IsInitialized: true })
            {
                value();
                return;
            }

            _onServicesInitializedDelegates -= value;
            _onServicesInitializedDelegates += value;
        }
        remove => _onServicesInitializedDelegates -= value;
    }

    internal static void RaiseInstantiated() => Raise(_onServicesInstantiatedDelegates);

    internal static void RaiseInitialized() => Raise(_onServicesInitializedDelegates);

    // One throwing handler must not keep the later ones (the boot among them) from running.
    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Korvessa.Engine.Log.Exception(e);
            }
        }
    }

    /// <summary>Forgets every stored handler (tests start each case clean).</summary>
    public static void ClearHandlers()
    {
        _onServicesInstantiatedDelegates = null;
        _onServicesInitializedDelegates = null;
    }
}
