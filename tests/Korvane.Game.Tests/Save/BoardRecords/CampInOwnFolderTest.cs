using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>
/// A camp test whose saves go to a folder of its own: no store open at its start, no camp record carried over from
/// another test, no current level; the folder is removed at its end.
/// </summary>
public abstract class CampInOwnFolderTest : CampTest
{
    protected readonly string dir;

    protected CampInOwnFolderTest(string prefix)
    {
        dir = Directory.CreateTempSubdirectory(prefix).FullName;
        CloseSaveStore();
        VxSaveDirectory.RootOverride = dir;
        VxSaveStorage.RootOverride = dir;
        CampSave.ForgetCarriedRecord();
        Game.CurrentLevel = null;
    }

    /// <summary>
    /// The shipped camp built over a store in this test's folder, with the first kind of each discovery chain (the
    /// first <paramref name="chains"/> of them) made in a free cell, a frame run before and after.
    /// </summary>
    protected HeadlessHost StartCampWithChainStarts(out global::Zarvo.Korvane.Board board, out List<string> kinds, int chains = int.MaxValue)
    {
        var host = StartWithRepoContent();
        LoadCampContent();
        OpenSaveStore(dir);
        board = BuildCampBoard();
        host.Step(2);
        kinds = DiscoveryChain.Chains.Values.Select(c => c.Members.First().BlueprintName).ToList();
        foreach (var kind in kinds.Take(chains)) DrawnObject.CreateInFreeCell(kind)!.MainInitialization();
        host.Step(2);
        return host;
    }

    public override void Dispose()
    {
        CloseSaveStore();
        CampSave.ForgetCarriedRecord();
        VxSaveDirectory.RootOverride = null;
        VxSaveStorage.RootOverride = null;
        Game.CurrentLevel = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }
}
