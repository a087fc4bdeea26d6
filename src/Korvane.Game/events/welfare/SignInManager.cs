namespace Zarvo.Korvane;

public enum SignInType { SevenDay = 1, MonthDay = 2, Accumulation = 3 }

/// <summary>One row of the sign-in table: the day it rewards, its kind, the reward and, for month rows, the month.</summary>
public readonly record struct SignInData(int Days, SignInType Type, string BlueprintName, int Num, int Month);

/// <summary>
/// The sign-in table that the seven-day sign-in, the month calendar and its accumulation rewards read: the rows by
/// kind in table order, and the month rows grouped by month on first use.
/// </summary>
public static class SignInManager
{
    public const string k_DataResourceFileName = "_Data_SignIn";

    public static List<SignInData> signInDatas = new();
    public static Dictionary<SignInType, List<SignInData>> signInDataType = new();
    public static Dictionary<int, List<SignInData>> signInDataMonth = new();
    public static Dictionary<int, List<SignInData>> signInDataAccumulation = new();
    private static readonly HashSet<int> reportedMonths = new();

    /// <summary>The data-load step.</summary>
    public static void LoadSignIn()
    {
        LoadSheet(WelfareTable.Rows(k_DataResourceFileName), out _);
    }

    /// <summary>The rows a slice of <see cref="LoadSignInInSlices"/> reads.</summary>
    private const int RowsASlice = 100;

    /// <summary><see cref="LoadSignIn"/> in slices (the data load's step): the rows a fixed number at a time.</summary>
    public static System.Collections.IEnumerator LoadSignInInSlices() =>
        LoadSheetInSlices(WelfareTable.Rows(k_DataResourceFileName), new List<string>(), RowsASlice);

    public static void LoadSheet(IEnumerable<string[]> rows, out List<string> problems)
    {
        problems = new List<string>();
        var slices = LoadSheetInSlices(rows, problems, int.MaxValue);
        while (slices.MoveNext()) { }
    }

    private static System.Collections.IEnumerator LoadSheetInSlices(IEnumerable<string[]> rows, List<string> problems, int rowsASlice)
    {
        ResetForTests();
        int line = 0;
        foreach (var cells in rows)
        {
            line++;
            if (line % rowsASlice == 0) yield return null;
            if (WelfareTable.Cell(cells, 0).Length == 0) continue;
            if (!WelfareTable.Int(cells, 0, out int days) || days < 1) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "bad day"); continue; }
            if (!WelfareTable.Int(cells, 1, out int type) || !Enum.IsDefined((SignInType)type)) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "unknown sign-in type"); continue; }
            string reward = WelfareTable.Cell(cells, 2);
            if (reward.Length == 0) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "no reward"); continue; }
            if (!WelfareTable.Int(cells, 3, out int num) || num < 1) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "bad reward count"); continue; }
            int month = 0;
            if ((SignInType)type != SignInType.SevenDay && (!WelfareTable.Int(cells, 4, out month) || month is < 1 or > 12))
            { WelfareTable.Problem(problems, k_DataResourceFileName, line, "bad month"); continue; }
            LoadRowData(new SignInData(days, (SignInType)type, reward, num, month));
        }
    }

    public static void LoadRowData(SignInData data)
    {
        signInDatas.Add(data);
        if (!signInDataType.TryGetValue(data.Type, out var list)) signInDataType[data.Type] = list = new List<SignInData>();
        list.Add(data);
    }

    public static List<SignInData> GetSevenDayDatas() => signInDataType.TryGetValue(SignInType.SevenDay, out var l) ? l : new List<SignInData>();

    /// <summary>The month-day rows of a month in table order; an empty list (reported once) for a month the table does not cover.</summary>
    public static List<SignInData> GetMonthDayDatas(int month) => Grouped(signInDataMonth, SignInType.MonthDay, month);

    public static List<SignInData> GetAccumulationDatas(int month) => Grouped(signInDataAccumulation, SignInType.Accumulation, month);

    private static List<SignInData> Grouped(Dictionary<int, List<SignInData>> byMonth, SignInType type, int month)
    {
        if (byMonth.Count == 0 && signInDataType.TryGetValue(type, out var rows))
            foreach (var r in rows)
            {
                if (!byMonth.TryGetValue(r.Month, out var l)) byMonth[r.Month] = l = new List<SignInData>();
                l.Add(r);
            }
        if (byMonth.TryGetValue(month, out var list)) return list;
        if (type == SignInType.MonthDay && reportedMonths.Add(month))
            global::Korvane.Engine.EngineLog.Warning(k_DataResourceFileName + ": no calendar rows for month " + month + "; the calendar shows no days");
        return new List<SignInData>();
    }

    internal static void ResetForTests()
    {
        signInDatas = new(); signInDataType = new(); signInDataMonth = new(); signInDataAccumulation = new();
        reportedMonths.Clear();
    }
}
