using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A camp started through its real start path on a temporary data folder with the repository's content; the
/// camp's process-wide state is reset before and after each test.
/// </summary>
public abstract class CampSessionTest : BoardTest
{
    protected readonly string dataDir = Directory.CreateTempSubdirectory("korvane-camp-").FullName;

    protected CampSessionTest()
    {
        ResetGame();
        // The start a new player gets is process-wide: without this a camp test ran as whichever start the test before
        // it left (alone, the game's guided start, whose guide takes the camera to its first step).
        NewPlayerStart.ResetForTests();
    }

    public override void Dispose()
    {
        CampReset.ResetForTests();
        StarterPackChests.ResetForTests();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// A fresh camp for the next start. The starter pack's gold chest would land a moment of real play after the camp
    /// settles, so whether a test's saved objects held it would depend on the machine's speed: here it stays away (the
    /// chest's own tests place it or hand it over themselves).
    /// </summary>
    protected static void ResetGame()
    {
        CampReset.ResetForTests();
        StarterPackChests.Later = static _ => { };
    }

    /// <summary>Starts the camp and runs until it is ready, then two frames more.</summary>
    protected HeadlessHost StartCamp(out CampSession session)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        session = loader.Session!;
        host.Step(2);
        return host;
    }

    /// <summary>A new object of the kind on the free cell nearest the view's centre (plus the offset).</summary>
    internal static DrawnObject PlaceNear(CampSession session, string kind, Vector2 offset = default)
    {
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y) + offset;
        var meta = Globals.FindFreeMetaCellNear(session.Board, centre, 1, 1, true)!;
        var o = DrawnObject.Create(kind)!;
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    protected static Vector2 Screen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }
}
