using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The soft shop's two lasting counters: the permanent price increment of each tag, which grows with every purchase
/// of a row carrying it, and the refresh clock, the moment on the server-corrected clock at which the per-period
/// counts of the limited items are next zeroed. The clock steps in whole 6-hour periods on one grid, advanced
/// lazily when the shop asks for the time left, and restarted by a paid refresh.
/// </summary>
public static class PermaCostIncManager
{
    public const int k_RefreshSeconds = 21600;
    public static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(k_RefreshSeconds);

    /// <summary>The start of the clock: a moment not later than this has no grid yet.</summary>
    public static readonly DateTime Unanchored = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The answer for a tab that shows no countdown.</summary>
    public static readonly TimeSpan NoCountdown = TimeSpan.MinValue;

    public static UberDictionary<string, int> PermaIncrements = new("PermaIncrements", "PermaCostIncManager");

    /// <summary>The moment of the next refresh of the per-period counts (despite its name).</summary>
    public static DateTime lastEggShopRefreshTime = Unanchored;

    /// <summary>Set while this clock asks the shop to zero the per-period counts.</summary>
    public static bool IsRefreshShop;

    /// <summary>The shop screen's today-limit refresh; without a screen the limited items are zeroed here.</summary>
    public static Action RefreshShopTodayLimit = DefaultRefresh;

    private static DateTime Now => VxDate.ServiceUtcTime;

    public static int GetIncrementValue(string? tag) => tag is not null && PermaIncrements.TryGetValue(tag, out int v) ? v : 0;

    /// <summary>Adds a purchase's step to the tag's increment (saturating at the largest 32-bit value).</summary>
    public static void ItemPurchasedWithIncrementTag(string tag, int incrementAmount)
    {
        if (string.IsNullOrEmpty(tag)) return;
        if (!PermaIncrements.ContainsKey(tag)) PermaIncrements[tag] = 0;
        PermaIncrements[tag] = (int)Math.Clamp((long)PermaIncrements[tag] + incrementAmount, 0, int.MaxValue);
    }

    /// <summary>Whether a shop tab shows the refresh countdown (the egg, build, currency and material lists).</summary>
    public static bool ShowsCountdown(int typeNum) => typeNum is 1 or 3 or 6 or 7;

    /// <summary>
    /// The time left to the next refresh, after moving the clock on: once the moment has passed, the counts are
    /// zeroed once and the moment steps forward in whole periods to the first one after now.
    /// </summary>
    public static TimeSpan GetRefresgTime(int TypeNum)
    {
        var now = Now;
        if (!ShowsCountdown(TypeNum)) return NoCountdown;
        if (now == lastEggShopRefreshTime)
        {
            IsRefreshShop = true;
            RefreshShopTodayLimit();
            lastEggShopRefreshTime = now + RefreshPeriod;
        }
        else if (now > lastEggShopRefreshTime)
        {
            IsRefreshShop = true;
            RefreshShopTodayLimit();
            IsRefreshShop = false;
            double s = (now - lastEggShopRefreshTime).TotalSeconds;
            double a = s > k_RefreshSeconds ? Math.Truncate(s / k_RefreshSeconds) * k_RefreshSeconds - s + k_RefreshSeconds : k_RefreshSeconds - s;
            lastEggShopRefreshTime = now.AddSeconds(a);
        }
        else IsRefreshShop = false;
        return lastEggShopRefreshTime - now;
    }

    /// <summary>A paid refresh: the counts are zeroed now and a new grid starts from now.</summary>
    public static void BuyTimer()
    {
        IsRefreshShop = true;
        RefreshShopTodayLimit();
        lastEggShopRefreshTime = Now + RefreshPeriod;
    }

    /// <summary>Moves the next refresh moment by minutes (developer console).</summary>
    public static void SetTimer(int time) => lastEggShopRefreshTime = lastEggShopRefreshTime.AddMinutes(time);

    /// <summary>The first anchor of the grid: a clock that has none starts one period from now (the shop screen's opening).</summary>
    public static void AnchorIfNeeded()
    {
        if (lastEggShopRefreshTime <= Unanchored) lastEggShopRefreshTime = Now + RefreshPeriod;
    }

    private static void DefaultRefresh()
    {
        if (IsRefreshShop) ShopSaveManager.ZeroTodayCounts();
    }

    public static SaveData_PermaCostIncs GetSaveDataObject() => FillSaveData(null);

    /// <summary>The record (a new one when none is given) set to the increments and the refresh moment now.</summary>
    public static SaveData_PermaCostIncs FillSaveData(SaveData_PermaCostIncs? into)
    {
        into ??= new SaveData_PermaCostIncs();
        into.PermaIncrements = PermaIncrements;
        into.LastEggShopRefreshTimer = lastEggShopRefreshTime.ToFileTimeUtc();
        return into;
    }

    /// <summary>
    /// Takes the saved map and moment. A saved record is not trusted: negative increments are raised to 0, and a
    /// moment that is no file time or lies more than one period ahead of now is re-anchored one period from now;
    /// each correction is reported and the other field kept.
    /// </summary>
    public static void InitFromSaveData(SaveData_PermaCostIncs s)
    {
        if (s is null) return;
        var map = new UberDictionary<string, int>("PermaIncrements", "PermaCostIncManager");
        if (s.PermaIncrements is not null)
            foreach (var (tag, inc) in s.PermaIncrements)
            {
                if (string.IsNullOrEmpty(tag)) { Fault("a price increment without a tag was dropped"); continue; }
                if (inc < 0) Fault("the price increment of " + tag + " was " + inc);
                map[tag] = Math.Max(0, inc);
            }
        PermaIncrements = map;
        lastEggShopRefreshTime = Moment(s.LastEggShopRefreshTimer);
    }

    private static DateTime Moment(long fileTime)
    {
        if (fileTime <= 0) return Unanchored;
        DateTime moment;
        try { moment = DateTime.FromFileTimeUtc(fileTime); }
        catch (ArgumentOutOfRangeException)
        {
            Fault("the shop refresh moment " + fileTime + " is no time");
            return Now + RefreshPeriod;
        }
        if (moment > Now + RefreshPeriod)
        {
            Fault("the shop refresh moment " + moment.ToString("O") + " lies more than one period ahead");
            return Now + RefreshPeriod;
        }
        return moment;
    }

    private static void Fault(string what) => GuiManager.ErrorMessage("The saved price increments: " + what + "; corrected.");

    internal static void ResetForTests()
    {
        PermaIncrements = new UberDictionary<string, int>("PermaIncrements", "PermaCostIncManager");
        lastEggShopRefreshTime = Unanchored;
        IsRefreshShop = false;
        RefreshShopTodayLimit = DefaultRefresh;
    }
}
