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
