using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Creatures on a clear patch of the generated camp, with the creature table loaded.</summary>
public abstract class CreatureTest : TapTest
{
    protected CreatureTest() => Monster.ActiveMonsters.Clear();

    public override void Dispose()
    {
        Monster.ActiveMonsters.Clear();
        base.Dispose();
    }

    protected HeadlessHost StartCamp() => StartCamp(home: true);

    /// <summary>The generated camp as the home camp, or the same map as an away level.</summary>
    protected HeadlessHost StartCamp(bool home)
    {
        var host = StartWithRepoContent();
        BuildCamp(home);
        ProjectileDefinition.LoadProjectileDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();
        ObjectTemplates.EnsureRegistered();
        host.Step();
        return host;
    }

    /// <summary>
    /// A main camera over cell (1, 1) at zoom 4 with wide bounds, the late-frame driver and the board's mover: what the
    /// pointer tests need to drive the camp with the mouse.
    /// </summary>
    protected Camera InstallPointerCamera()
    {
        CameraManager.ResetForTests();
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        var c = At(1, 1).Center;
        node.Position = new Vector3(c.X, c.Y, -10);
        var cam = node.AddComponent<Camera>();
        cam.OrthographicSize = 4;
        var manager = node.AddComponent<CameraManager>();
        manager.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        manager.bounds = new RectF(-1000, -1000, 2000, 2000);
        manager.Zoom = 4;
        new SceneNode("driver").AddComponent<Tests.Shell.LateFrameDriver>();
        MasterObjectMover.Install();
        return cam;
    }

    /// <summary>A creature standing on a cell's left-centre point that rests until the test sends it somewhere.</summary>
    protected Monster Creature(int dx, int dy, string kind = "Mossback_1")
    {
        var m = (Monster)DrawnObject.Create(kind)!;
        m.SetRootPosition(At(dx, dy).LeftCenterPoint);
        m.MainInitialization();
        Hold(m);
        return m;
    }

    /// <summary>Keeps the creature's own loop from choosing work while a test drives it.</summary>
    protected static void Hold(Monster m) => m.m_idleTimer = new Timer(1e6f);

    protected static int Warnings(HeadlessHost host) => host.Log.Count(e => e.Level == global::Korvane.Engine.LogLevel.Warning && e.Message.Contains(Being.k_PathSearchFailedWarning));

    /// <summary>An unplaced object, as a harvest yields it, ready to be carried.</summary>
    protected static DrawnObject Loose(string kind)
    {
        var o = DrawnObject.Create(kind)!;
        o.MainInitialization();
        return o;
    }

    protected static int Orbs() => DrawnObject.GuidMap.Values.OfType<LootOrb>().Count(o => !o.IsDestroyed);

    /// <summary>Makes cells unwalkable, as a large footprint or a rock tile does.</summary>
    protected static void Block(params Cell[] cells)
    {
        foreach (var c in cells)
        {
            c.IsWalkable = false;
            foreach (var n in new[] { c, c.Left, c.Right, c.Up, c.Down })
                if (n is not null) n.UpdateNeighBor = true;
        }
    }
}
