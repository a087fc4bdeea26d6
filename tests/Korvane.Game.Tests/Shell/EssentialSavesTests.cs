using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The moments in the camp that save the essential records at once (an egg taken into storage, the camp named in the
/// guide) write the camp with them, so a process ended before the next autosave keeps the board and the records alike.
/// </summary>
public sealed class EssentialSavesTests : CampSessionTest
{
    private static string StoredCamp()
    {
        using var db = new SqliteConnection("Data Source=" + CampSave.StorePath + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT data FROM storage WHERE file = 'Level_Home';";
        return read.ExecuteScalar() switch { string text => text, byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes), _ => "" };
    }

    private static int Count(string text, string kind)
    {
        int n = 0;
        for (int at = text.IndexOf('"' + kind + '"', StringComparison.Ordinal); at >= 0; at = text.IndexOf('"' + kind + '"', at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    [InlineData("an egg stored")]
    [InlineData("the camp named")]
    public void A_save_of_the_essentials_in_the_camp_writes_the_board_with_them(string moment)
    {
        using var host = StartCamp(out var session);
        // A kind the camp's map never holds, so the stored camp names it once for each one on the board.
        const string Kind = "Satchel_2";
        var gone = PlaceNear(session, Kind);
        host.Step(2);
        Assert.True(session.SaveNow("test"));
        int stored = Count(StoredCamp(), Kind);
        Assert.True(stored > 0);

        // It leaves the board (as an egg into storage); the moment's save must not keep the records without the board.
        gone.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step();
        int saves = session.SavesWritten;
        if (moment == "an egg stored") EggSaves.Essentials();
        else Assert.True(GuideForName.TryAccept("Cedar"));
        Assert.Equal(saves + 1, session.SavesWritten);
        Assert.Equal(stored - 1, Count(StoredCamp(), Kind));
    }
}
