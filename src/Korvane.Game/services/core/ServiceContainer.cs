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

/// <summary>
/// Base of the framework services: a status moved by the container and a log writer of the concrete class.
/// Sub-context definitions and per-service error maps are not supported yet (nothing passes one).
/// </summary>
public abstract class AbstractService
{
    public EnumServiceStatus status { get; internal set; } = EnumServiceStatus.NOT_STARTED;

    protected LogWriter logger;

    protected AbstractService() => logger = VxLogger.GetLogWriter(GetType());
}

/// <summary>
/// A minimal service container: services are registered by interface type, woken and started in the order of the
/// batch, and looked up by interface. Dependency injection, waiters and cycle checks are not part of it yet.
/// </summary>
public sealed class ServiceLocator
{
    private static ServiceLocator? _instance;
    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(ServiceLocator));

    private readonly OrderedDictionary<Type, IService> serviceDict = new();

    public static ServiceLocator Instance => _instance ??= new ServiceLocator();

    public bool isBooted { get; private set; }

    /// <summary>Wakes and starts each service of the batch in order, then makes it available under its interface.</summary>
    public bool LoadServices(IEnumerable<KeyValuePair<Type, IService>> services)
    {
        ArgumentNullException.ThrowIfNull(services);
        foreach (var (type, service) in services)
        {
            if (!typeof(IService).IsAssignableFrom(type) || !type.IsInstanceOfType(service))
                throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_DECLARATION_ERROR,
                    "Invalid interface declared for Service, {0} ({1})", service, service?.GetType().Name);
            if (serviceDict.ContainsKey(type)) continue;
            var asBase = service as AbstractService;
            if (asBase is not null) asBase.status = EnumServiceStatus.AWAKING;
            service.Awake();
            if (asBase is not null) asBase.status = EnumServiceStatus.STARTING;
            service.Start();
            if (asBase is not null) asBase.status = EnumServiceStatus.STARTED;
            serviceDict[type] = service;
        }
        isBooted = true;
        logger.Info("Loading services completed successfully!");
        return true;
    }

    public IService GetService(Type? type)
    {
        if (type is not null && serviceDict.TryGetValue(type, out var service)) return service;
        var name = type?.FullName ?? "UNKNOWN";
        logger.Critical(VxExceptionHelper.CreateErrorMessage(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, typeof(ServiceLocator), name));
        throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, typeof(ServiceLocator), name);
    }

    public T GetService<T>() where T : IService => (T)GetService(typeof(T));

    public bool HasService(Type type) => serviceDict.ContainsKey(type);

    public bool HasService<T>() where T : IService => HasService(typeof(T));

    /// <summary>Destroys every service in registration order; the services stay registered.</summary>
    public void Destroy()
    {
        foreach (var service in serviceDict.Values)
        {
            var asBase = service as AbstractService;
            if (asBase is not null) asBase.status = EnumServiceStatus.DESTROYING;
            service.Destroy();
            if (asBase is not null) asBase.status = EnumServiceStatus.DESTROYED;
        }
        isBooted = false;
    }

    /// <summary>Forgets the single instance and everything registered with it.</summary>
    internal static void ResetForTests() => _instance = null;
}
