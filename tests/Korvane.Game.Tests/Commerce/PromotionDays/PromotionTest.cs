/*
 * Gives promotion-day and daily-pass tests a world they steer through fields. The constructor
 * points static hooks at lambdas over those fields, so a test that changes now, trusted or player
 * changes what the game code reads on its next call, with nothing to register again. Saves,
 * collect popups and monthly cards come back the other way, into a counter and two lists. Because
 * the hooks are static, Dispose resets them and loads an empty pack table before the base class
 * cleans up.
 */
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Korvane.CrazyKapow;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>
/// The promotion days and the daily pass around each test: a manual server clock, a trusted or untrusted clock, a
/// player of level 10 with power 20, the saves and popups counted, and a catalogue with a 30-day pass of 300 gems.
/// </summary>
public abstract class PromotionTest : CurrencyTest
{
    /// <summary>
    /// The UTC kind matters: the constructor turns this into a DateTimeOffset, which would take the
    /// machine's local offset for a time of unspecified kind.
    /// </summary>
    protected static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    protected DateTime now = Noon;
    protected bool trusted = true;
    protected int saves;
    protected PromotionDayPlayer player = new(Level: 10, MoneySpent: 0, IsPayer: false, Power: 20, Coins: 0, Stone: 0, Gems: 0,
        DaysSinceLastSpend: -1, DaysPlayed: 3, LivingCells: 40, MaxPrice: 0);
    protected readonly List<DailyPassCollectDefinition> collectPopups = new();
    protected readonly List<(IReadOnlyList<string> Names, IReadOnlyList<int> Counts)> monthlyCards = new();

    /// <summary>
    /// The cast drops fractions of a second, so two times within the same second get the same
    /// stamp.
    /// </summary>
    protected long Stamp(DateTime t) => (long)(t - VxDate.Epoch).TotalSeconds;
    /// <summary>
    /// Counts from the clock as it stands at the call: a stamp taken before a test moves now stays
    /// where it was, and negative hours give a time already past.
    /// </summary>
    protected long In(double hours) => Stamp(now.AddHours(hours));

    protected PromotionTest()
    {
        ServerTime.Source = () => new DateTimeOffset(now);
        ClockTrust.IsTrusted = () => trusted;
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.InHome = () => true;
        CrazyKapowManager.SavePlayerData = () => saves++;
        CrazyKapowReader.ResetForTests();
        PromotionDayTargets.Read = () => player;
        ShopSaveManager.ResetListsForTests();
        DailyPass.ResetForTests();
        DailyPass.Now = () => now;
        DailyPass.ShowCollectPopup = collectPopups.Add;
        DailyPass.HandOutMonthlyCard = (n, c) => monthlyCards.Add((n, c));
        OperationalActivityPopupManager.ResetForTests();
        // Three packs cover three cases: a 30-day subscription of 300 gems, a plain pack of 100
        // gems, and a gold pass with no gem amount.
        P.LoadDefinitions(ShopTest.Rows(P.k_TableName, P.ColumnNames,
            new[] { ((int)G.Save_ID, "dailypass_30"), ((int)G.Gamix_ID, "dailypass_30"), ((int)G.Type, "Subscription"), ((int)G.GooglePlayID, "g.dailypass_30"), ((int)G.AppleID, "a.dailypass_30"), ((int)G.Amount, "300"), ((int)G.Subscription_Days, "30"), ((int)G.Cost, "4.99") },
            new[] { ((int)G.Save_ID, "small"), ((int)G.Gamix_ID, "gems_small"), ((int)G.GooglePlayID, "g.gems_small"), ((int)G.AppleID, "a.gems_small"), ((int)G.Amount, "100"), ((int)G.Cost, "4.99") },
            new[] { ((int)G.Save_ID, "gold"), ((int)G.Gamix_ID, "season_pass_gold"), ((int)G.GooglePlayID, "g.gold"), ((int)G.AppleID, "a.gold"), ((int)G.Cost, "9.99") }));
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowReader.ResetForTests();
        PromotionDayTargets.ResetForTests();
        DailyPass.ResetForTests();
        ClockTrust.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        ShopSaveManager.ResetListsForTests();
        P.LoadDefinitions(ShopTest.Rows(P.k_TableName, P.ColumnNames));
        ServerTime.Source = null;
        base.Dispose();
    }

    protected static P Pack(string id) => P.GetPremiumCurrencyPackDefinition(id)!;

    /// <summary>A day of a kind running from the start of time to the given stamp.</summary>
    protected static CrazyKapowCustom Day(string id, RebateType kind, long end) => new() { ID = id, RebateType = kind, StartTime = 0, EndTime = end };

    protected static string[] ActiveIds() => CrazyKapowManager.SaveDatas.Select(d => d.m_ID!).ToArray();

    /// <summary>
    /// The clone does not depend on its JsonDocument, so the element stays usable after the
    /// document is out of scope.
    /// </summary>
    protected static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}
