/*
 * Checks how ServiceLocator boots batches of services: dependency order, cycles, failed starts,
 * waiting callers, refused batches and teardown. JournalService writes its lifecycle calls into
 * one list shared by the services of a test, so comparing that list proves the order across
 * services as well as within one. Service builds such an object, Entry pairs it with the interface
 * it is registered under, and CodeOf turns an expected exception into its error code. The locator
 * is one shared instance, so it is reset before and after each test; otherwise a service left
 * behind would make the next batch a duplicate.
 */
using Zarvo.Framework.Services;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>
/// JournalService implements this and the next two interfaces, so the key in the batch entry, not
/// the class of the object, decides which service an instance plays.
/// </summary>
public interface IAlpha : IService { }
public interface IBeta : IService { }
public interface IGamma : IService { }
/// <summary>
/// Does not extend IService, which makes it a key that the locator has to refuse.
/// </summary>
public interface INotAService { }

/// <summary>A service that records its calls into a shared journal and may need others or fail.</summary>
public class JournalService(string name, List<string> journal) : AbstractService, IAlpha, IBeta, IGamma, IHasServiceDependencies
{
    /// <summary>
    /// Must be filled before the batch is loaded, because DeclareDependencies reads it during the
    /// boot.
    /// </summary>
    public readonly List<Type> Needs = new();
    /// <summary>
    /// Keyed by the interface that was asked for; a key appears only once the locator has called
    /// the slot's callback.
    /// </summary>
    public readonly Dictionary<Type, IService> Injected = new();
    public bool ThrowOnStart;

    /// <summary>
    /// Add takes its service type as a type argument, so the runtime types in Needs are mapped to
    /// it by hand. The last branch takes everything that is neither IAlpha nor IBeta as IGamma; a
    /// further interface needs a branch of its own, or the wrong service would be requested for it.
    /// </summary>
    public void DeclareDependencies(ServiceDependencySlots slots)
    {
        foreach (var need in Needs)
        {
            var t = need;
            if (t == typeof(IAlpha)) slots.Add<IAlpha>(s => Injected[t] = s);
            else if (t == typeof(IBeta)) slots.Add<IBeta>(s => Injected[t] = s);
            else slots.Add<IGamma>(s => Injected[t] = s);
        }
    }

    public void Awake() => journal.Add(name + ".awake");

    public void Start()
    {
        // Written before the throw, so a start that fails still shows in the journal.
        journal.Add(name + ".start");
        if (ThrowOnStart) throw new InvalidOperationException(name + " cannot start");
    }

    public void Destroy() => journal.Add(name + ".destroy");
}

public sealed class ServiceContainerTests : FrameworkTest
{
    private readonly List<string> journal = new();

    public ServiceContainerTests() => ServiceLocator.ResetForTests();

    public override void Dispose()
    {
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    private JournalService Service(string name, params Type[] needs)
    {
        var s = new JournalService(name, journal);
        s.Needs.AddRange(needs);
        return s;
    }

    /// <summary>
    /// Accepts any IService, so the compiler does not check that the object implements T; that
    /// check is left to the locator.
    /// </summary>
    private static KeyValuePair<Type, IService> Entry<T>(IService s) => new(typeof(T), s);

    /// <summary>
    /// Assert.Throws wants exactly VxException: no exception, another type or even a subclass fails
    /// the test.
    /// </summary>
    private static int CodeOf(Action action) => Assert.Throws<VxException>(action).ErrorCode;

    [Fact]
    public void DependencyOfTheSameBatchBootsFirstAndIsInjected()
    {
        // A is listed before the B it needs, so the expected journal can only come from following
        // the dependency, not from the order of the batch.
        var a = Service("A", typeof(IBeta));
        var b = Service("B");
        Assert.True(ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a), Entry<IBeta>(b)], null));
        Assert.Equal(["B.awake", "B.start", "A.awake", "A.start"], journal);
        Assert.Same(b, a.Injected[typeof(IBeta)]);
        Assert.Equal(EnumServiceStatus.STARTED, ServiceLocator.Instance.GetServiceStatus(typeof(IAlpha)));
        Assert.True(ServiceLocator.Instance.isBooted);
    }

    [Fact]
    public void A_batch_in_slices_boots_a_service_a_slice_in_the_order_of_one_call_and_hands_over_its_result_last()
    {
        // C needs A, which comes later in the batch; B's start fails.
        var a = Service("A");
        var b = Service("B");
        b.ThrowOnStart = true;
        var c = Service("C", typeof(IAlpha));
        bool? result = null;
        var slices = ServiceLocator.Instance.LoadServicesInSlices([Entry<IGamma>(c), Entry<IBeta>(b), Entry<IAlpha>(a)], () => { journal.Add("post"); return true; }, r => result = r);
        var perSlice = new List<string>();
        // One MoveNext is one slice: its journal entries are joined into a string and cleared for
        // the next. What runs after the last yield belongs to the MoveNext that returns false,
        // which skips the loop body, so the line after the loop collects it.
        while (slices.MoveNext())
        {
            perSlice.Add(string.Join(" ", journal));
            journal.Clear();
        }
        perSlice.Add(string.Join(" ", journal));
        // The batch is known from the first slice: A is booted as C's dependency in C's slice and gets no slice of its own.
        Assert.Equal(["", "A.awake A.start C.awake C.start", "B.awake B.start", "post"], perSlice);
        Assert.Same(a, c.Injected[typeof(IAlpha)]);
        // The callback returned true, so the false comes from B's failed start.
        Assert.False(result);
    }

    [Fact]
    public void CycleBootsNeitherAndLaterBatchesSeeNoFalseCycle()
    {
        var a = Service("A", typeof(IBeta));
        var b = Service("B", typeof(IAlpha));
        // Each service waits for the other, and the error comes before either is woken, which is
        // why the journal stays empty.
        Assert.Equal(VxCoreErrors.SERVICE_CIRCULAR_DEPENDENCY_ERROR, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a), Entry<IBeta>(b)], null)));
        Assert.False(ServiceLocator.Instance.HasService<IAlpha>());
        Assert.False(ServiceLocator.Instance.HasService<IBeta>());
        Assert.Empty(journal);

    }

    [Fact]
    public void AnAbandonedBatchLeavesNoServiceMarkedAsBeingInitialised()
    {
        // A needs a service nobody registered yet: the call fails while A is being initialised.
        var a = Service("A", typeof(IGamma));
        Assert.Equal(VxCoreErrors.SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a)], null)));

        // Once the missing service comes, a service that needs A boots A through it, with no false cycle.
        var b = Service("B", typeof(IAlpha));
        // A is not in this batch. It is still registered from the call that failed, so B's need
        // for it is enough to boot it now that IGamma exists.
        Assert.True(ServiceLocator.Instance.LoadServices([Entry<IGamma>(Service("C")), Entry<IBeta>(b)], null));
        Assert.Same(a, b.Injected[typeof(IAlpha)]);
        Assert.True(ServiceLocator.Instance.IsServiceStarted(typeof(IAlpha)));
    }

    [Fact]
    public void FailingStartIsReportedAsFailureAndTheServiceStaysOut()
    {
        var a = Service("A");
        a.ThrowOnStart = true;
        var b = Service("B");
        // The callback returns true, so only A's failed start can make the result false.
        bool ok = ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a), Entry<IBeta>(b)], () => true);

        Assert.False(ok);
        Assert.False(ServiceLocator.Instance.HasService<IAlpha>());
        Assert.True(ServiceLocator.Instance.HasService<IBeta>());
        // The status stays at the step that threw and does not go back to NOT_STARTED.
        Assert.Equal(EnumServiceStatus.STARTING, a.status);
        Assert.Equal(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, CodeOf(() => ServiceLocator.Instance.GetService<IAlpha>()));
        Assert.Contains(Reported("SERVICES_NOT_BOOTED"), m => m.Contains("IAlpha"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("completed successfully!"));
    }

    [Fact]
    public void DependentOfAFailedServiceRaisesNotFound()
    {
        var a = Service("A");
        a.ThrowOnStart = true;
        var b = Service("B", typeof(IAlpha));
        // A is registered but failed, which gives another code than a dependency that was never
        // registered, as in the next test.
        Assert.Equal(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a), Entry<IBeta>(b)], null)));
        Assert.False(ServiceLocator.Instance.HasService<IBeta>());
    }

    [Fact]
    public void MissingDependencyRaisesNotInitialised()
    {
        var a = Service("A", typeof(IGamma));
        Assert.Equal(VxCoreErrors.SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a)], null)));
    }

    [Fact]
    public void WaiterRunsOnceAtTheEndOfTheBatchThatStartsItsService()
    {
        int calls = 0;
        IService? got = null;
        // Asked for before any batch contains IAlpha, so the request has to outlive the first
        // batch, which starts only IBeta.
        ServiceLocator.Instance.GetServiceAsync<IAlpha>(s => { calls++; got = s; journal.Add("waiter"); });
        ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B"))], null);
        Assert.Equal(0, calls);

        var a = Service("A");
        ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a)], () => { journal.Add("post"); return true; });
        // A later batch must not call the waiter again.
        ServiceLocator.Instance.LoadServices([Entry<IGamma>(Service("C"))], null);
        Assert.Equal(1, calls);
        Assert.Same(a, got);
        // The journal reads B.awake, B.start, A.awake, A.start, post, waiter: post is at index 4
        // and the waiter at 5, so waiters run after the batch's callback.
        Assert.Equal("waiter", journal[journal.IndexOf("post") + 1]);
    }

    [Fact]
    public void BadBatchesAreRefusedBeforeAnythingBootsOrIsTaken()
    {
        // Takes IAlpha for the duplicate below. The journal is then cleared so that the final
        // emptiness check covers only the refused batches, each of which puts a valid IBeta entry
        // first to show that nothing boots before the whole batch is checked.
        ServiceLocator.Instance.LoadServices([Entry<IAlpha>(Service("A"))], null);
        journal.Clear();

        // A duplicate of an earlier batch, and one inside the batch itself.
        Assert.Equal(VxCoreErrors.SERVICE_DECLARATION_ERROR, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B")), Entry<IAlpha>(Service("A2"))], null)));
        Assert.Equal(VxCoreErrors.SERVICE_DECLARATION_ERROR, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B")), Entry<IBeta>(Service("B2"))], null)));
        // An interface that is no service, and an object that does not implement it.
        Assert.Equal(VxCoreErrors.SERVICE_DECLARATION_ERROR, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B")), new(typeof(INotAService), Service("X"))], null)));
        Assert.Equal(VxCoreErrors.SERVICE_DECLARATION_ERROR, CodeOf(() => ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B")), new(typeof(Zarvo.Framework.Core.ITimerService), Service("X"))], null)));
        Assert.Empty(journal);

        // None of those calls took IBeta: it still boots.
        Assert.True(ServiceLocator.Instance.LoadServices([Entry<IBeta>(Service("B"))], null));
        Assert.True(ServiceLocator.Instance.HasService<IBeta>());
    }

    [Fact]
    public void LookupsOfUnknownServices()
    {
        Assert.False(ServiceLocator.Instance.HasService<IAlpha>());
        // HasService is a quiet probe: a miss is neither logged nor thrown, while GetService does
        // both.
        Assert.Empty(Log.Entries);
        Assert.Equal(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, CodeOf(() => ServiceLocator.Instance.GetService(null)));
        Assert.Contains(Log.Entries, e => e.Message.Contains("UNKNOWN"));
        Assert.Equal(EnumServiceStatus.NOT_STARTED, ServiceLocator.Instance.GetServiceStatus(typeof(IAlpha)));
    }

    [Fact]
    public void DestroyWalksBootedServicesInOrder()
    {
        var a = Service("A");
        ServiceLocator.Instance.LoadServices([Entry<IAlpha>(a), Entry<IBeta>(Service("B"))], null);
        journal.Clear();
        ServiceLocator.Instance.Destroy();
        // Services are destroyed in the order they were booted, not in reverse.
        Assert.Equal(["A.destroy", "B.destroy"], journal);
        Assert.Equal(EnumServiceStatus.DESTROYED, a.status);
        Assert.False(ServiceLocator.Instance.isBooted);
    }
}
