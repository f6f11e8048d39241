/*
 * Creates the listed services in Awake and drives their start-up as a chain over _serviceIndex.
 * Synchronous services are handled in a loop; an asynchronous one ends the loop, and either its
 * event or its time-out calls InitServicesFrom for the next index. Membership in _awaitedServices
 * decides which of the two may continue the chain, so it moves on once per wait. Lookups read
 * dictionaries keyed by registered type. A reset returns services to NOT_STARTED but starts
 * nothing: InitServices has to be called again afterwards.
 */
using System.Collections;
using Korvessa.Engine;

namespace Velgor.ServicesManagerNS;

/// <summary>
/// The service locator of the boot scene. When created it makes every service of its settings list,
/// in order, then initialises them one at a time in that order. An asynchronous service reports
/// through its OnInitialized event and is given a time-out; a failed or timed-out service does not
/// stop the chain. When the last one has reported, <see cref="IsInitialized"/> turns true and
/// <see cref="ServicesManagerEvents.OnServicesInitialized"/> is raised.
/// </summary>
public sealed partial class ServicesManager : Behaviour
{
    public const int TIMEOUT_SECONDS = 10;
    private const string Prefix = "[ServicesManager] ";

    private static ServicesManager? _instance;
    private static Action? _onServicesReset;

    private readonly List<ServiceData> _services = new(32);
    private readonly Dictionary<Type, ServiceData> _servicesByType = new(32);
    private readonly Dictionary<Type, ServiceStatus> _servicesStatus = new(32);
    /// <summary>
    /// Holds the asynchronous services the chain is waiting for. Whichever of the event and the
    /// time-out removes the entry first continues the chain; the other finds it gone and stops.
    /// </summary>
    private readonly HashSet<IServiceAsync> _awaitedServices = [];
    private ServicesManagerSettings? _settings;
    /// <summary>
    /// Position of the service being started. The event handler and the time-out continue from the
    /// index after it, so it must be set before a service's Init runs.
    /// </summary>
    private int _serviceIndex;
    /// <summary>
    /// One field is enough for the time-outs because the chain waits for one asynchronous service
    /// at a time.
    /// </summary>
    private Routine? _timeoutRoutine;

    static ServicesManager()
    {
        // Static state can outlive the scene objects, so the engine's reset has to clear it
        // explicitly.
        EngineLoop.AddResetHandler(() =>
        {
            _instance = null;
            InitProgress = 0f;
        });
    }

    /// <summary>The live locator, or null.</summary>
    public static ServicesManager? Instance => Exists(_instance) ? _instance : null;

    public static float InitProgress { get; private set; }

    public static event Action OnServicesReset
    {
        add
        {
            // Delegates are immutable, so adding a handler builds a new one. The exchange stores
            // it only if the field is unchanged, and the loop repeats if another thread got in
            // between; otherwise one of the two additions would be lost.
            Action? current, next;
            do
            {
                current = _onServicesReset;
                next = current + value;
            }
            while (Interlocked.CompareExchange(ref _onServicesReset, next, current) != current);
        }
        remove
        {
            Action? current, next;
            do
            {
                current = _onServicesReset;
                next = current - value;
            }
            while (Interlocked.CompareExchange(ref _onServicesReset, next, current) != current);
        }
    }

    public bool IsInstantiated { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The settings asset; set it before the component wakes, else the asset in resources is loaded.</summary>
    public ServicesManagerSettings Settings
    {
        get => _settings ??= LoadSettings();
        set => _settings = value;
    }

    private bool EnableLogs => Settings.EnableLogs;

    protected override void Awake()
    {
        // The first live locator wins. A second one destroys itself before creating anything, so
        // services are not made twice.
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }

        // Set before the services are made, so that their constructors and the milestone events
        // can already find the locator through Instance.
        _instance = this;
        InstantiateServices();
        InitServices();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also ends up here and must not clear the reference to the live
        // locator.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            Log.Info(Prefix + "ServicesManager.Instance has been destroyed");
        }
        else
        {
            Log.Warning(Prefix + "Orphan instance has been destroyed");
        }
    }

    // ---- lookup ----

    public T? GetService<T>(bool skipInitializedCheck = false) where T : class
    {
        // With the check on, a service that is unknown, pending or failed gives null and a logged
        // error. Passing true skips this, for callers that need the instance before its start-up
        // is over.
        if (!skipInitializedCheck && GetServiceStatus(typeof(T)) != ServiceStatus.SUCCESS)
        {
            Log.Error(Prefix + "Failed to get service '" + typeof(T).FullName + "', it's not initialized yet!");
            return null;
        }

        // The key is the exact type given at registration, so asking for a base class or interface
        // finds nothing unless the service was registered as that type.
        return _servicesByType.TryGetValue(typeof(T), out var data) ? (T)(object)data.instance : null;
    }

    public ServiceStatus GetServiceStatus<T>() => GetServiceStatus(typeof(T));

    public ServiceStatus GetServiceStatus(Type type)
    {
        // An empty table means that no service has been created, either because Awake has not got
        // that far or because the list yielded none.
        if (_servicesStatus.Count == 0)
        {
            Log.Error(Prefix + "Failed to get service '" + type.FullName + "' status, ServicesManager is not yet ready to provide services' statuses.");
            return ServiceStatus.UNKNOWN;
        }

        if (_servicesStatus.TryGetValue(type, out var status)) return status;
        Log.Error(Prefix + "Type '" + type.FullName + "' is not a service.");
        return ServiceStatus.UNKNOWN;
    }

    // ---- instantiation ----

    private void InstantiateServices()
    {
        InitProgress = 0f;
        _services.Clear();
        _servicesByType.Clear();
        _servicesStatus.Clear();
        foreach (var name in Settings.registeredServices ?? [])
        {
            var entry = ServiceRegistry.Resolve(name);
            // Unknown names are passed over silently. A second name for the same type is dropped
            // too, which keeps the list and both dictionaries in step.
            if (entry is null || _servicesByType.ContainsKey(entry.Type)) continue;
            var created = entry.IsComponent ? FindOrCreateComponent(entry.Type) : CreateObject(entry);
            if (created is not IService service) continue;
            var data = new ServiceData(entry.Type, service);
            _services.Add(data);
            _servicesByType[entry.Type] = data;
            _servicesStatus[entry.Type] = ServiceStatus.NOT_STARTED;
        }

        // Set before raising, so that a handler subscribing from within another handler runs at
        // once instead of being stored too late.
        IsInstantiated = true;
        ServicesManagerEvents.RaiseInstantiated();
    }

    private object FindOrCreateComponent(Type type)
    {
        // Matches subclasses as well, so the instance's own type may differ from the registered
        // one; TypeOf allows for that.
        var found = FindObjectsOfType<Component>().Where(type.IsInstanceOfType).ToArray();
        if (found.Length > 0)
        {
            if (found.Length > 1) Log.Warning(Prefix + $"More than one Component of type {type.FullName} found. Please ensure that only one is present.");
            Info($"Found component of type {type.FullName}.");
            return found[0];
        }

        var holder = new SceneObject(type.Name, transform);
        var component = holder.AddComponent(type);
        Info($"Created component of type {type.FullName}. Please add this component to the scene if it needs configuration.");
        return component;
    }

    private object CreateObject(ServiceRegistry.ServiceType entry)
    {
        var created = entry.Create();
        Info($"Created class of type {entry.Type.FullName}.");
        return created;
    }

    // ---- initialisation chain ----

    /// <summary>Runs the chain from the first service, skipping those already at SUCCESS.</summary>
    public void InitServices() => InitServicesFrom(0);

    /// <summary>
    /// Loops instead of recursing for synchronous services, so a long list of them does not deepen
    /// the stack. An index at or past the end, including 0 for an empty list, completes the
    /// start-up.
    /// </summary>
    private void InitServicesFrom(int index)
    {
        while (true)
        {
            _serviceIndex = index;
            if (index >= _services.Count)
            {
                // Progress and flag are final before the event goes out, so handlers see a
                // finished locator.
                InitProgress = 1f;
                IsInitialized = true;
                ServicesManagerEvents.RaiseInitialized();
                return;
            }

            // Counts the services before this one: index 2 of 8 gives 0.25. The value 1 is reached
            // only at the end of the chain.
            InitProgress = (float)index / _services.Count;
            var data = _services[index];
            // Lets InitServices run again after a partial reset without starting the healthy
            // services a second time.
            if (_servicesStatus[data.type] == ServiceStatus.SUCCESS)
            {
                index++;
                continue;
            }

            Info($"Initializing Service {data.type.FullName}...");
            if (data.instance is IServiceAsync asyncService)
            {
                StartAsyncService(data, asyncService);
                return; // the completion handler or the time-out goes on
            }

            var status = CallInit(data);
            RecordStatus(data.type, status);
            if (status == ServiceStatus.FAILURE) Log.Error(Prefix + $"Service error: Failed to Init service of type {data.type.FullName}.");
            else if (status != ServiceStatus.SUCCESS) Log.Error(Prefix + $"Service error: Service of type {data.type.FullName} is synchronous, it should not return {status}.");
            else Info($"Service {data.type.FullName} Init with success.");
            index = _serviceIndex + 1;
        }
    }

    private void StartAsyncService(ServiceData data, IServiceAsync service)
    {
        // Subscription, waiting entry and timer must all be in place before Init is called,
        // because the service may raise its event inside Init. The handler then needs the entry to
        // continue the chain and the timer to cancel it.
        service.OnInitialized += OnServiceInitialized;
        _awaitedServices.Add(service);
        // A service without an override counts as 0. So 0 waits 10 seconds, 25 waits 25 seconds,
        // and -1 starts no timer, leaving the chain to wait for the event alone.
        var timeout = service is IServiceTimeoutOverride custom ? custom.InitTimeoutDelay : 0;
        if (timeout >= 0) _timeoutRoutine = StartRoutine(TimeoutWait(data, service, timeout == 0 ? TIMEOUT_SECONDS : timeout));
        var status = CallInit(data);
        // If the event was raised inside Init, later services may already have been started by
        // now. Any answer but FAILURE leaves a service that has not reported waiting for its event
        // or time-out.
        RecordStatus(data.type, status);
        // Still waiting after a FAILURE answer: nothing will report, so the chain goes on now.
        if (status == ServiceStatus.FAILURE && _awaitedServices.Contains(service)) OnServiceInitialized(service, ServiceStatus.FAILURE);
    }

    /// <summary>A throwing Init counts as a failure and the chain goes on.</summary>
    private static ServiceStatus CallInit(ServiceData data)
    {
        try
        {
            return data.instance.Init();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return ServiceStatus.FAILURE;
        }
    }

    private void OnServiceInitialized(IServiceAsync service, ServiceStatus status)
    {
        var type = TypeOf(service);
        RecordStatus(type, status);
        service.OnInitialized -= OnServiceInitialized;
        // Without this check, a report for a service no longer awaited would advance the chain a
        // second time and skip a service.
        if (!_awaitedServices.Remove(service)) return;
        // Must come before the chain goes on, since the next asynchronous service stores its own
        // timer in the same field.
        StopTimeout();
        if (status == ServiceStatus.FAILURE) Log.Error(Prefix + $"Service error: Failed to Init service of type {type.FullName}.");
        else if (status != ServiceStatus.SUCCESS) Log.Error(Prefix + $"Service error: Service of type {type.FullName} is supposed to be initialised, it should not return {status}.");
        else Info($"Service {type.FullName} Init with success.");
        InitServicesFrom(_serviceIndex + 1);
    }

    private IEnumerator TimeoutWait(ServiceData data, IServiceAsync service, int seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before the chain goes on, for the same reason: clearing it afterwards would lose
        // the next service's timer.
        _timeoutRoutine = null;
        if (!_awaitedServices.Remove(service)) yield break;
        Log.Error(Prefix + $"Timeout error: Failed to Init async service of type {data.type.FullName}.");
        // Unsubscribing keeps a late report from replacing the FAILURE recorded below.
        service.OnInitialized -= OnServiceInitialized;
        _servicesStatus[data.type] = ServiceStatus.FAILURE;
        InitServicesFrom(_serviceIndex + 1);
    }

    private void StopTimeout()
    {
        if (_timeoutRoutine is null) return;
        StopRoutine(_timeoutRoutine);
        _timeoutRoutine = null;
    }

    /// <summary>IN_PROGRESS is recorded only over NOT_STARTED, so a completion reported inside Init stands.</summary>
    private void RecordStatus(Type type, ServiceStatus status)
    {
        if (status == ServiceStatus.IN_PROGRESS && _servicesStatus.GetValueOrDefault(type, ServiceStatus.NOT_STARTED) != ServiceStatus.NOT_STARTED) return;
        _servicesStatus[type] = status;
    }

    private Type TypeOf(IService service)
    {
        // Statuses are keyed by registered type, which can be a base class of the instance's own
        // type, so the match is by reference.
        foreach (var data in _services)
        {
            if (ReferenceEquals(data.instance, service)) return data.type;
        }

        return service.GetType();
    }

    // ---- reset ----

    public void ResetServices(IService[]? additionalServices, bool autoResetFailedServices)
    {
        if ((additionalServices is null || additionalServices.Length == 0) && !autoResetFailedServices)
        {
            Info("Nothing to reset, aborting...");
            return;
        }

        foreach (var data in _services)
        {
            var listed = additionalServices?.Contains(data.instance) ?? false;
            // With autoResetFailedServices, everything not at SUCCESS is reset, including services
            // still in progress or not started. A service at SUCCESS is reset only when listed.
            if (!listed && !(autoResetFailedServices && _servicesStatus[data.type] != ServiceStatus.SUCCESS)) continue;
            data.instance.ResetService();
            _servicesStatus[data.type] = ServiceStatus.NOT_STARTED;
        }

        AfterReset();
    }

    public void ResetAllServices()
    {
        foreach (var data in _services)
        {
            data.instance.ResetService();
            _servicesStatus[data.type] = ServiceStatus.NOT_STARTED;
        }

        AfterReset();
    }

    /// <summary>
    /// Instances, lookups and IsInstantiated stay as they are. Handlers are called last, so they
    /// see the cleared state and may start the chain again.
    /// </summary>
    private void AfterReset()
    {
        IsInitialized = false;
        InitProgress = 0f;
        _serviceIndex = 0;
        _onServicesReset?.Invoke();
    }

    private void Info(string message)
    {
        if (EnableLogs) Log.Info(Prefix + message);
    }

    private static ServicesManagerSettings LoadSettings()
    {
        // A missing asset is checked for first and yields default settings with an empty list, so
        // the start-up still completes.
        if (!Resources.Exists(ServicesManagerSettings.PATH_IN_RESOURCES))
        {
            Log.Warning(Prefix + $"Settings \"{ServicesManagerSettings.PATH_IN_RESOURCES}\" are missing; no service is started.");
            return new ServicesManagerSettings();
        }

        try
        {
            return ServicesManagerSettings.Load();
        }
        catch (InvalidDataException e)
        {
            // A faulty list must not stop the boot: a repeated name is started once, an unreadable
            // asset leaves no services.
            Log.Error(Prefix + e.Message);
            try
            {
                // Loads directly, without Validate, so a list with a repeated name is accepted;
                // InstantiateServices drops the repeat.
                return Resources.Load<ServicesManagerSettings>(ServicesManagerSettings.PATH_IN_RESOURCES);
            }
            catch (InvalidDataException)
            {
                return new ServicesManagerSettings();
            }
        }
    }
}
