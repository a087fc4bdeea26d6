/*
 * Checks how the singleton bases find, create, keep and refuse instances, and how the factory
 * containers treat keys. The small classes on top give every generic base a concrete type; since
 * static state in a generic class is separate for each type argument, these probes share none with
 * the game's own singletons. The scene tests need the running host, because lookup, scene
 * membership and quitting go through the engine. FactoryContainer is static, so Dispose empties it
 * before the host and the base class are torn down.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Utilities;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Core2b;

public sealed class SceneManagerProbe : Singleton<SceneManagerProbe> { }
public sealed class AdLikeSingleton : GamixSingelton<AdLikeSingleton> { }
public sealed class BuildInfoLike : AutoCreateManager<BuildInfoLike> { }
/// <summary>
/// Current passes on the inherited Instance, which is how the test reads it.
/// </summary>
public sealed class PlacedManager : Manager<PlacedManager>
{
    public static PlacedManager? Current => Instance;
}

/// <summary>
/// Equality is by reference, so two things with the same key stay distinct and a test can tell
/// which one a factory kept.
/// </summary>
public sealed class NamedThing(string key) : ISingletonInstance
{
    public string GetSingletonKey() => key;
}

/// <summary>
/// Hands over the items in the order given, in a new list per call. That order decides which of two
/// equal keys comes first.
/// </summary>
public sealed class ListInitializer(params ISingletonInstance[] items) : IFactoryInitalizer<ISingletonInstance>
{
    public void Init() { }
    public List<ISingletonInstance> GetAllData() => items.ToList();
}

/// <summary>
/// Counts calls to Destroy, so a test can see whether removal from the container also destroyed the
/// factory.
/// </summary>
public sealed class NullFactory : IFactory
{
    public int Destroyed;
    public bool Init(bool flag) => true;
    public bool Destroy() { Destroyed++; return true; }
    public bool IsInitialized() => true;
}

public sealed class SingletonTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        // Clears what a failed assertion may have left registered; otherwise the next test would
        // find its key taken.
        FactoryContainer.Clear();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ASceneSingletonIsFoundKeptAndSearchedAgainWhenDestroyed()
    {
        Assert.False(SceneManagerProbe.Exists);
        // Exists asks quietly, while reading Instance with nothing in the scene also logs the
        // error checked next.
        Assert.Null(SceneManagerProbe.Instance);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error),
            l => l == "An instance of " + typeof(SceneManagerProbe).FullName + " is needed in the scene, but there is none.");

        var first = new SceneNode("a").AddComponent<SceneManagerProbe>();
        var second = new SceneNode("b").AddComponent<SceneManagerProbe>();
        Assert.Same(first, SceneManagerProbe.Instance);
        Assert.Same(first, SceneManagerProbe.Instance);

        // Destroying the node leaves a stored reference to a dead component. Instance must notice
        // that and search again, which finds the second one.
        SceneNode.DestroyImmediate(first.Node);
        Assert.Same(second, SceneManagerProbe.Instance);
        second.Node.SetActive(false);
        SceneNode.DestroyImmediate(second.Node);
        var hidden = new SceneNode("c");
        hidden.SetActive(false);
        hidden.AddComponent<SceneManagerProbe>();
        Assert.False(SceneManagerProbe.Exists);     // inactive components are never found
    }

    [Fact]
    public void AGamixSingletonIsMadeOnceKeptAcrossScenesAndRefusesASecond()
    {
        var a = AdLikeSingleton.Instance!;
        Assert.Same(a, AdLikeSingleton.Instance);
        Assert.Equal(nameof(AdLikeSingleton), a.Node.Name);
        Assert.Same(Scenes.PersistentScene, a.Node.Scene);
        Assert.Contains(a.Node, Outlast_Manager.objects);

        var extra = new SceneNode("extra");
        extra.AddComponent<AdLikeSingleton>();
        // The refused copy's node is looked at after a frame has run; the first instance must stay
        // the current one.
        host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(a, AdLikeSingleton.Instance);

        // Clearing the manager destroys the nodes it holds, so a persistent node does not outlive
        // it.
        Outlast_Manager.Clear();
        Assert.True(a.Node.IsDestroyed);
    }

    [Fact]
    public void AutoCreatedManagersAreMadeOnDemandButNotWhileQuittingAndNotTwice()
    {
        var m = BuildInfoLike.Instance!;
        // This base names its node with the full type name, unlike GamixSingelton, which uses the
        // short one.
        Assert.Equal(typeof(BuildInfoLike).FullName, m.Node.Name);
        Assert.Same(m, BuildInfoLike.Instance);
        Assert.Same(Scenes.PersistentScene, m.Node.Scene);

        // A manager placed in a scene is stored by the first search; a second one is refused when it wakes.
        var placed = new SceneNode("first").AddComponent<PlacedManager>();
        // The first read does the search, and it also moves the placed node into the persistent
        // scene. The second manager has to be added after this, or it would not be the duplicate.
        Assert.Same(placed, PlacedManager.Current);
        Assert.Same(Scenes.PersistentScene, placed.Node.Scene);
        new SceneNode("second").AddComponent<PlacedManager>();
        Assert.Contains(host.Log, e => e.Message.Contains("Duplicated manager"));
        Assert.Same(placed, PlacedManager.Current);

        // Shutting down: with no instance left nothing new is made.
        host.RequestQuit();
        host.Step();
        // The instance has to go first, since a living one could still be returned while quitting.
        // With none left, Instance gives null instead of making a new node.
        SceneNode.DestroyImmediate(m.Node);
        Assert.Null(BuildInfoLike.Instance);
    }

    [Fact]
    public void FactoriesKeepTheFirstEntryOfAKey()
    {
        var f1 = new NullFactory();
        var f2 = new NullFactory();
        // A taken key, an empty key and a null factory are turned down with false, but removing an
        // unknown key throws.
        Assert.True(FactoryContainer.Register("shop", f1));
        Assert.False(FactoryContainer.Register("shop", f2, false));
        Assert.False(FactoryContainer.Register("", f2));
        Assert.False(FactoryContainer.Register("x", null));
        Assert.Same(f1, FactoryContainer.Get("shop"));
        Assert.Null(FactoryContainer.Get(null));
        Assert.Throws<KeyNotFoundException>(() => FactoryContainer.Remove("missing"));
        // The second argument asks for the factory to be destroyed along with its entry, and this
        // happens once.
        FactoryContainer.Remove("shop", true);
        Assert.Equal(1, f1.Destroyed);
        Assert.Equal(0, FactoryContainer.Size);

        var a = new NamedThing("k");
        var b = new NamedThing("k");
        // Both Init modes must agree: of a and b under "k" the first wins, so three items leave a
        // Count of 2.
        foreach (bool asSingleton in new[] { false, true })
        {
            var factory = new SingletonFactory(new ListInitializer(a, b, new NamedThing("other")));
            Assert.Null(factory.Get("k"));             // nothing before Init
            Assert.True(factory.Init(asSingleton));
            Assert.Same(a, factory.Get("k"));
            Assert.Equal(2, factory.Count);
            Assert.True(factory.Contains("other"));
            Assert.False(factory.Contains(null));
        }
    }
}
