using Zarvo.Framework.Context;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services;

/// <summary>The contract of every framework and game service: woken, started and destroyed by the container.</summary>
public interface IService
{
    void Awake();
    void Start();
    void Destroy();
}

public enum EnumServiceStatus { NOT_STARTED = 0, AWAKING = 1, AWAKE = 2, STARTING = 3, STARTED = 4, DESTROYING = 5, DESTROYED = 6 }

/// <summary>Marks a field that the container fills with the service registered under <see cref="Dependency"/>.</summary>
/// <remarks>Documentation only: the container reads the slots a service publishes, never the fields themselves.</remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class ServiceDependencyAttribute(Type dependency) : Attribute
{
    public Type Dependency { get; } = dependency;
}

/// <summary>One dependency of a service: the interface it needs and how the service takes it.</summary>
public readonly record struct ServiceDependencySlot(Type Dependency, Action<IService> Inject);

/// <summary>The dependencies a service declares, in the order of its fields.</summary>
public sealed class ServiceDependencySlots
{
    private readonly List<ServiceDependencySlot> slots = new();

    public IReadOnlyList<ServiceDependencySlot> All => slots;

    /// <summary>Declares a dependency on T; the container hands the booted service to <paramref name="inject"/>.</summary>
    public ServiceDependencySlots Add<T>(Action<T> inject) where T : class, IService
    {
        slots.Add(new ServiceDependencySlot(typeof(T), s => inject((T)s)));
        return this;
    }
}

/// <summary>A service that needs other services: it lists them and the container fills them before it wakes.</summary>
public interface IHasServiceDependencies
{
    void DeclareDependencies(ServiceDependencySlots slots);
}

/// <summary>The post-load callback of a batch (and the game's completion callback).</summary>
public delegate bool ConfigurationFunction();

/// <summary>
/// Base of the framework services: a status moved by the container's decorator, a log writer of the concrete
/// class made when the service wakes, an optional sub-context definition checked at wake-up, and an optional map
/// of the service's own error texts.
/// </summary>
public abstract class AbstractService
{
    public EnumServiceStatus status { get; internal set; } = EnumServiceStatus.NOT_STARTED;

    protected LogWriter logger;

    protected readonly ISubContextDef? contextDef;

    protected AbstractService() : this(null, null) { }

    protected AbstractService(ISubContextDef? contextDef, IReadOnlyDictionary<int, string>? errors)
    {
        this.contextDef = contextDef;
        logger = VxLogger.GetLogWriter(GetType());
        if (errors is { Count: > 0 }) VxErrorRepository.RegisterError(errors);
    }

    internal void preAwake()
    {
        status = EnumServiceStatus.AWAKING;
        logger = VxLogger.GetLogWriter(GetType());
        initSubContextDef();
    }

    internal void postAwake() => status = EnumServiceStatus.AWAKE;
    internal void preStart() => status = EnumServiceStatus.STARTING;
    internal void postStart() => status = EnumServiceStatus.STARTED;
    internal void preDestroy() => status = EnumServiceStatus.DESTROYING;
    internal void postDestroy() => status = EnumServiceStatus.DESTROYED;

    private void initSubContextDef()
    {
        if (contextDef is null) return;
        contextDef.Init();
        if (!contextDef.Validate(out var reason))
            throw VxExceptionHelper.CreateException(VxCoreErrors.SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED, GetType(), reason);
    }
}

/// <summary>Wraps a registered service so that waking, starting and destroying move its status.</summary>
public class ServiceDecorator : IService
{
    protected readonly IService serviceToDecorate;
    protected readonly AbstractService? serviceAsAbstractService;

    public ServiceDecorator(IService service)
    {
        serviceToDecorate = service;
        serviceAsAbstractService = service as AbstractService;
    }

    public virtual void Awake()
    {
        serviceAsAbstractService?.preAwake();
        serviceToDecorate.Awake();
        serviceAsAbstractService?.postAwake();
    }

    public virtual void Start()
    {
        serviceAsAbstractService?.preStart();
        serviceToDecorate.Start();
        serviceAsAbstractService?.postStart();
    }

    public virtual void Destroy()
    {
        serviceAsAbstractService?.preDestroy();
        serviceToDecorate.Destroy();
        serviceAsAbstractService?.postDestroy();
    }

    public IService getOriginalService() => serviceToDecorate;
}

/// <summary>
/// Every service of the run under its interface. A batch is made known as a whole, then booted in its order;
/// a service's declared dependencies are filled first, booting one of the same batch before it when needed.
/// </summary>
public sealed class ServiceLocator
{
    private static ServiceLocator? _instance;
    private static LogWriter logger = VxLogger.GetLogWriter(typeof(ServiceLocator));

    private readonly OrderedDictionary<Type, ServiceDecorator> serviceDict = new();
    private readonly OrderedDictionary<Type, List<Action<IService>>> serviceLoadActionDict = new();
    private readonly List<Type> wipServices = new();
    private readonly OrderedDictionary<Type, IService> availableServices = new();
    private readonly List<Type> failedInBatch = new();

    public static ServiceLocator Instance => _instance ??= new ServiceLocator();

    public bool isBooted { get; private set; }
    public bool firstRun { get; private set; } = true;

    public bool LoadServices(IEnumerable<KeyValuePair<Type, IService>> services) => LoadServices(services, null);

    /// <summary>
    /// Loads a batch: checks every declaration and duplicate before anything is registered, boots each service in
    /// order, runs the post callback and the waiters. The result is false when a service of the batch did not
    /// boot or the post callback answered false.
    /// </summary>
    public bool LoadServices(IEnumerable<KeyValuePair<Type, IService>> services, ConfigurationFunction? postCallback)
    {
        bool result = false;
        var slices = LoadServicesInSlices(services, postCallback, r => result = r);
        while (slices.MoveNext()) { }
        return result;
    }

    /// <summary>
    /// <see cref="LoadServices(IEnumerable{KeyValuePair{Type, IService}}, ConfigurationFunction?)"/> a service at a
    /// time: the batch is checked and made known before the first slice ends (so a service's dependencies later in
    /// the batch are found and booted first, as in one call), each later slice boots the next service not booted
    /// yet, and the last runs the post callback and the waiters and hands <paramref name="done"/> the result.
    /// </summary>
    public System.Collections.IEnumerator LoadServicesInSlices(IEnumerable<KeyValuePair<Type, IService>> services,
        ConfigurationFunction? postCallback, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var batch = services.ToList();

        // Nothing of a bad batch becomes known: a failure here would otherwise leave services registered but
        // never bootable, and their interfaces taken for good.
        var seen = new HashSet<Type>();
        foreach (var (type, service) in batch)
        {
            if (type is null || !typeof(IService).IsAssignableFrom(type) || service is null || !type.IsInstanceOfType(service))
                throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_DECLARATION_ERROR,
                    "Invalid interface declared for Service, {0} ({1})", service, service?.GetType().Name);
            if (!seen.Add(type) || availableServices.ContainsKey(type))
                throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_DECLARATION_ERROR,
                    "Service interface {0} is already registered", type.FullName);
        }
        foreach (var (type, service) in batch) availableServices[type] = service;

        int failedBefore = failedInBatch.Count;
        foreach (var (type, service) in batch)
        {
            if (serviceDict.ContainsKey(type)) continue;
            yield return null;
            // Booted meanwhile as another's dependency: nothing left to do for it.
            if (!serviceDict.ContainsKey(type)) InitService(type, service);
        }
        yield return null;

        if (firstRun)
        {
            isBooted = true;
            firstRun = false;
        }

        bool result = postCallback?.Invoke() ?? true;
        var failed = failedInBatch.Skip(failedBefore).Select(t => t.Name).ToList();
        failedInBatch.RemoveRange(failedBefore, failedInBatch.Count - failedBefore);
        if (failed.Count > 0)
        {
            var text = "Loading services failed! Not booted: " + string.Join(", ", failed);
            logger.Critical(text);
            ErrorReporting.RecordException("SERVICES_NOT_BOOTED", text);
            result = false;
        }
        else logger.Info("Loading services " + (result ? "completed successfully!" : "failed!"));
        RunServiceAsyncCallbacks();
        done?.Invoke(result);
    }

    private void InitService(Type type, IService service)
    {
        wipServices.Add(type);
        try
        {
            if (service is IHasServiceDependencies declares)
            {
                var slots = new ServiceDependencySlots();
                declares.DeclareDependencies(slots);
                foreach (var slot in slots.All)
                {
                    if (wipServices.Contains(slot.Dependency))
                        throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_CIRCULAR_DEPENDENCY_ERROR,
                            "Circular dependency found between {0} and {1}", service.GetType().Name, slot.Dependency.Name);
                    if (!serviceDict.ContainsKey(slot.Dependency))
                    {
                        if (availableServices.TryGetValue(slot.Dependency, out var dependency))
                            InitService(slot.Dependency, dependency);
                        else
                            throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND,
                                service.GetType(), slot.Dependency.FullName);
                    }
                    var booted = GetService(slot.Dependency)
                        ?? throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND,
                            service.GetType(), slot.Dependency.FullName);
                    slot.Inject(booted);
                    logger.Info("Injected " + slot.Dependency.Name + " into " + service.GetType().Name);
                }
            }
            BootService(type, service);
        }
        finally
        {
            // Even when an error leaves this call, the interface is no longer being initialised; otherwise a
            // later batch would see a cycle that is not there.
            wipServices.Remove(type);
        }
    }

    private bool BootService(Type type, IService service)
    {
        if (serviceDict.ContainsKey(type)) return false;
        try
        {
            var decorator = new ServiceDecorator(service);
            decorator.Awake();
            logger.Info(type.Name + " is awake!");
            decorator.Start();
            logger.Info(type.Name + " is started!");
            serviceDict[type] = decorator;
            return true;
        }
        catch (Exception e)
        {
            logger.Critical("Unable to initialize service " + service.GetType() + ". ex: " + e);
            failedInBatch.Add(type);
            return false;
        }
    }

    private void RunServiceAsyncCallbacks()
    {
        foreach (var (type, callbacks) in serviceLoadActionDict.ToList())
        {
            if (callbacks.Count == 0 || !IsServiceStarted(type)) continue;
            var service = serviceDict[type].getOriginalService();
            var toRun = callbacks.ToArray();
            callbacks.Clear();
            foreach (var callback in toRun)
            {
                try { callback(service); }
                catch (Exception e) { logger.Critical("Executing a callback for non-loaded yet services throws an exception: " + e); }
            }
        }
    }

    /// <summary>The booted service of the interface; 60400003 (logged) when there is none.</summary>
    public IService GetService(Type? type)
    {
        if (type is not null && serviceDict.TryGetValue(type, out var d)) return d.getOriginalService();
        var name = type?.FullName ?? "UNKNOWN";
        logger.Critical(VxExceptionHelper.CreateErrorMessage(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, typeof(ServiceLocator), name));
        throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, typeof(ServiceLocator), name);
    }

    public T GetService<T>() where T : IService => (T)GetService(typeof(T));

    /// <summary>The booted service, or null without a log line.</summary>
    public T? TryGetService<T>() where T : class, IService =>
        serviceDict.TryGetValue(typeof(T), out var d) ? d.getOriginalService() as T : null;

    public bool HasService(Type? type) => type is not null && serviceDict.ContainsKey(type);

    public bool HasService<T>() where T : IService => HasService(typeof(T));

    public bool IsServiceStarted(Type type) =>
        serviceDict.TryGetValue(type, out var d)
        && (d.getOriginalService() is not AbstractService a || a.status == EnumServiceStatus.STARTED);

    public EnumServiceStatus GetServiceStatus(Type type)
    {
        if (!serviceDict.TryGetValue(type, out var d)) return EnumServiceStatus.NOT_STARTED;
        if (d.getOriginalService() is AbstractService a) return a.status;
        logger.Critical("The status query only works for services built on AbstractService: " + type.Name);
        return EnumServiceStatus.NOT_STARTED;
    }

    /// <summary>Calls back at once when T is started, else once at the end of the batch that starts it.</summary>
    public void GetServiceAsync<T>(Action<IService> callback) where T : IService
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsServiceStarted(typeof(T)))
        {
            callback(serviceDict[typeof(T)].getOriginalService());
            return;
        }
        if (!serviceLoadActionDict.TryGetValue(typeof(T), out var list)) serviceLoadActionDict[typeof(T)] = list = new List<Action<IService>>();
        list.Add(callback);
    }

    /// <summary>Destroys every booted service in registration order; the booted map keeps its entries.</summary>
    public void Destroy()
    {
        foreach (var decorator in serviceDict.Values)
        {
            try { decorator.Destroy(); }
            catch (Exception e) { logger.Critical("Destroying " + decorator.getOriginalService().GetType().Name + " failed: " + e); }
        }
        availableServices.Clear();
        isBooted = false;
    }

    /// <summary>Forgets the single instance and everything registered with it.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        logger = VxLogger.GetLogWriter(typeof(ServiceLocator)); // under the log tree of the new run
    }
}
