using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// "season-vault": the season played to its bonus vault from a real first start, by pointer and in game time: the
/// opening guide, then the gold pass bought on the season pass screen through the test store (with it the quests do not
/// wait for their days), every season quest played by the camp's own play and each one that play does not finish in
/// <see cref="QuestPlaySeconds"/> of game time (or whose count stands still for <see cref="QuestStallSeconds"/>) finished
/// on the screen for gems, then the bonus quests the same way, and
/// the full vault claimed with its button, its chest in the camp. Each milestone prints the game time it came at; what
/// the road had to hand the game (a quest finished without the gems for it, a bonus quest finished, which the screen
/// offers no button for, a clock moved to the season's start) is in its ledger, printed at the end.
/// </summary>
public static partial class WholeGameRoad
{
    public const string VaultRoadName = "season-vault";

    /// <summary>The game time the road plays for one quest before it finishes the quest on the screen.</summary>
    public const double QuestPlaySeconds = 4 * 60;

    /// <summary>
    /// The game time the road plays for one bonus quest while its count moves: no screen finishes a bonus quest, so
    /// a player plays it out, and its target grows with each one done.
    /// </summary>
    public const double BonusPlaySeconds = 15 * 60;

    /// <summary>The game time a quest's count may stand still in play before the road stops playing for it.</summary>
    public const double QuestStallSeconds = 90;

    /// <summary>
    /// Whether a count has stood still for <see cref="QuestStallSeconds"/> of game time: the camp's play has run dry
    /// for the quest (a full camp with nothing to merge, a kind the camp does not make).
    /// </summary>
    private static Func<bool> Stalled(Func<int> count)
    {
        int last = count();
        double since = Time.SecondsPrecise;
        return () =>
        {
            int now = count();
            if (now != last) { last = now; since = Time.SecondsPrecise; }
            return Time.SecondsPrecise - since > QuestStallSeconds;
        };
    }

    /// <summary>What fills the camp, the most common kinds first: what a stalled quest's entry says of the board.</summary>
    private static string BoardCensus()
    {
        var byKind = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o is not Monster) byKind[o.KindName] = byKind.GetValueOrDefault(o.KindName) + 1;
        var kinds = new List<KeyValuePair<string, int>>(byKind);
        kinds.Sort((a, b) => b.Value.CompareTo(a.Value));
        var top = kinds.GetRange(0, Math.Min(8, kinds.Count)).ConvertAll(k => $"{k.Value} {k.Key}");
        return $"{Monster.ActiveMonsters.Count} creatures, " + string.Join(", ", top)
            + (CampSession.Current is { } s ? $", {s.Board.EmptyLivingCellsCount()} free cells" : "");
    }

    /// <summary>
    /// The camp's objects a quest of <paramref name="type"/> on <paramref name="category"/> asks to merge: any of them,
    /// or its life flowers; none for a quest the nests, eggs and creatures serve.
    /// </summary>
    internal static Func<DrawnObject, bool>? PiecesFor(Zarvo.Framework.Services.Season.SeasonQuestType type, Zarvo.Framework.Services.Season.SeasonQuestCategory category)
    {
        if ((type & Zarvo.Framework.Services.Season.SeasonQuestType.Match) == 0) return null;
        if ((category & Zarvo.Framework.Services.Season.SeasonQuestCategory.Any) != 0) return static _ => true;
        if ((category & Zarvo.Framework.Services.Season.SeasonQuestCategory.LifeFlowers) != 0) return static o => o.Definition?.HasCategory(CategoryID.LifeFlowers) == true;
        return null;
    }

    private static string PlayedFor(double began) => $"{GameClock(Time.SecondsPrecise - began)} of play did not finish it";

    private static readonly List<(string What, double At)> vaultMarks = [];
    private static int questsPlayed, questsBought, questsGiven, bonusPlayed, bonusGiven;

    private static void VaultMark(string what)
    {
        double at = Time.SecondsPrecise;
        vaultMarks.Add((what, at));
        Console.WriteLine($"Korvane: '{VaultRoadName}' milestone: {what} at {GameClock(at)} of game time.");
    }

    /// <summary>Starts the road on the game object (it outlives the camp's scene).</summary>
    public static bool PlaySeasonVault(Component host)
    {
        if (played) return true;
        if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(VaultRoadName, "no pointer input to play the road into"); return true; }
        played = true;
        RoadLedger.Open(VaultRoadName, static () => Time.SecondsPrecise);
        (Game.Instance as Component ?? host).StartRoutine(SeasonVault(queue));
        return true;
    }

    private static System.Collections.IEnumerator SeasonVault(Action<Vector2, bool> queue)
    {
        roadQueue = queue;
        EngineLog.MessageReceived += CountError;
        if (GuideManager.Instance.CurrentGuideStep is GuideStep.StepNone || GuideManager.Instance.CurrentGuideStep >= GuideStep.Step15A)
        {
            ScriptRun.Fail(VaultRoadName, $"the camp is past a first start (the guide stands at {GuideManager.Instance.CurrentGuideStep}); start from a fresh data folder");
            yield break;
        }
        milestoneAt = Time.SecondsPrecise;
        var opening = Opening(queue);
        while (opening.MoveNext()) yield return opening.Current;
        if (openingFailed) yield break;
        VaultMark("home in the camp after the guide's end");
        var settle = Settle();
        while (settle.MoveNext()) yield return null;

        string? why = null;
        tapsDriftingSeeds = true;
        var steps = new[] { SeasonBegun(), BuyGoldPass(queue), SeasonQuests(queue), BonusQuests(queue), ClaimVault(queue) };
        foreach (var step in steps)
        {
            while (step.MoveNext()) yield return step.Current;
            if ((why = vaultFailure) is not null) break;
        }
        var marks = string.Join("; ", vaultMarks.ConvertAll(m => m.What + " " + GameClock(m.At)));
        Console.WriteLine($"Korvane: '{VaultRoadName}' milestones: {marks}.");
        Console.WriteLine($"Korvane: '{VaultRoadName}' season quests: {questsPlayed} finished by play, {questsBought} finished for gems on the screen, {questsGiven} finished by the road; "
            + $"bonus quests: {bonusPlayed} by play, {bonusGiven} finished by the road.");
        if (why is not null) { ScriptRun.Fail(VaultRoadName, why); yield break; }
        if (errorsLogged > 0) { ScriptRun.Fail(VaultRoadName, $"{errorsLogged} errors were logged on the way (the last: {lastError})"); yield break; }
        ScriptRun.Done(VaultRoadName);
    }

    private static string? vaultFailure;

    /// <summary>The season has begun: its first quest runs. A first start in the season's teaser days waits them out, which the ledger names.</summary>
    private static System.Collections.IEnumerator SeasonBegun()
    {
        int waited = 0;
        while (!SeasonManager.HasAnyProgress && waited++ < Patience * 2) yield return null;
        if (!SeasonManager.HasAnyProgress && SeasonManager.IsSeasonTeaser() && Clock.Provider is ManualClock clock
            && SeasonManager.ConfigService()?.GetSeasonStart() is { } start && start > Clock.UtcNow.UtcDateTime)
        {
            var wait = start - Clock.UtcNow.UtcDateTime;
            RoadLedger.Record(RoadLedger.Kind.Feature, $"the clock moved {wait.TotalDays:0.#} days to the season's start", "the first start fell in the season's teaser days");
            clock.Advance(wait + TimeSpan.FromMinutes(1));
            waited = 0;
            while (!SeasonManager.HasAnyProgress && waited++ < Patience * 4) yield return null;
        }
        if (!SeasonManager.HasAnyProgress || SeasonManager.GetActiveQuestProgress() is not { } first) { vaultFailure = "the season never began: no quest runs"; yield break; }
        VaultMark($"the season's quest {first.Id} runs");
    }

    /// <summary>The season pass screen opened by the HUD's season button, as a player opens it.</summary>
    private static System.Collections.IEnumerator OpenSeasonScreen(Action<Vector2, bool> queue)
    {
        for (int tries = 0; tries < 3 && Open<ModalSeasonPass>() is null; tries++)
        {
            var settle = Settle();
            while (settle.MoveNext()) yield return null;
            if (Component_Kesh_SeasonPassHUD.Instance is not { Node.ActiveInHierarchy: true } hud) { vaultFailure = "the HUD shows no season button"; yield break; }
            var uncover = Uncover(queue, hud.Node);
            while (uncover.MoveNext()) yield return uncover.Current;
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(hud.Node));
            for (int i = 0; i < 120 && (Open<ModalSeasonPass>() is null || !CampScene.NothingFadingIn()); i++) yield return null;
            // The season's intro opens first on the first tap; it is read and closed.
            for (int i = 0; i < 3 && Open<ModalSeasonPass>() is null && MergePlanner.DismissButton() is { } close; i++)
            {
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
                for (int f = 0; f < 60; f++) yield return null;
            }
        }
        if (Open<ModalSeasonPass>() is null) { vaultFailure = "the season button did not open the season pass screen" + UpPopups(); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
    }

    private static T? Open<T>() where T : Popup => Scenes.FindFirst<T>() is { IsVisible: true } p ? p : null;

    /// <summary>The popups over the camp closed by their own buttons; what has none is put away.</summary>
    private static System.Collections.IEnumerator CloseScreens(Action<Vector2, bool> queue)
    {
        for (int i = 0; i < 6 && PopupManager.Instance is { AreAnyPopupsShowing: true } && MergePlanner.DismissButton() is { } close; i++)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            for (int f = 0; f < 60; f++) yield return null;
        }
        if (PopupManager.Instance is { AreAnyPopupsShowing: true } popups) popups.HideAllPopups();
        var settle = Settle();
        while (settle.MoveNext()) yield return null;
    }

    /// <summary>The gold pass from the screen's activate button, its offer's buy button and the test store's sheet.</summary>
    private static System.Collections.IEnumerator BuyGoldPass(Action<Vector2, bool> queue)
    {
        var open = OpenSeasonScreen(queue);
        while (open.MoveNext()) yield return open.Current;
        if (vaultFailure is not null) yield break;
        if (Open<ModalSeasonPass>()?.ActivateButton is not { ActiveInHierarchy: true } activate) { vaultFailure = "the season pass screen shows no gold pass button"; yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(activate));
        int waited = 0;
        while ((Open<ModalSeasonPurchase>() is null || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (Open<ModalSeasonPurchase>()?.Node.FindDeep("BuyButton") is not { } buy) { vaultFailure = "the gold pass button opened no offer with a buy button" + UpPopups(); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(buy));
        SceneNode? sheet = null;
        waited = 0;
        while ((sheet = Scenes.FindRoot(FakeStoreDialog.RootName)) is null && waited++ < Patience) yield return null;
        if (sheet?.FindDeep(FakeStoreDialog.BuyCaption + "Button") is not { } pay) { vaultFailure = "the offer's buy button opened no store sheet"; yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(pay));
        waited = 0;
        while (!SeasonManager.HasGoldPass() && waited++ < Patience * 2) yield return null;
        if (!SeasonManager.HasGoldPass()) { vaultFailure = "the test store's purchase gave no gold pass"; yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-season-vault-gold-pass")) yield return null;
        VaultMark("the gold pass bought in the test store");
        var close = CloseScreens(queue);
        while (close.MoveNext()) yield return close.Current;
    }

    /// <summary>Every season quest: played, else finished on the screen for gems, else (no gems) finished by the road.</summary>
    private static System.Collections.IEnumerator SeasonQuests(Action<Vector2, bool> queue)
    {
        int total = SeasonManager.GetQuests()?.Count ?? 0;
        for (int guard = 0; guard < total + 5 && !SeasonManager.DidCompleteAllQuests(); guard++)
        {
            if (SeasonManager.GetActiveQuestProgress() is not { } active)
            {
                for (int i = 0; i < Patience && SeasonManager.GetActiveQuestProgress() is null && !SeasonManager.DidCompleteAllQuests(); i++) yield return null;
                if (SeasonManager.GetActiveQuestProgress() is null && !SeasonManager.DidCompleteAllQuests()) { vaultFailure = "no season quest runs and not every one is done"; yield break; }
                continue;
            }
            int id = active.Id;
            var quest = SeasonManager.GetQuest(id);
            var stalled = Stalled(() => SeasonManager.GetActiveQuestProgress()?.Progress ?? 0);
            double began = Time.SecondsPrecise;
            questPieces = quest is null ? null : PiecesFor(quest.Type, quest.Category);
            var play = PlayUntil(queue, () => SeasonManager.IsQuestCompleted(id) || stalled(), VaultRoadName, anyKind: true, QuestPlaySeconds);
            while (play.MoveNext()) yield return play.Current;
            questPieces = null;
            if (SeasonManager.IsQuestCompleted(id)) questsPlayed++;
            else
            {
                var finish = FinishOnScreen(queue, id, quest, PlayedFor(began));
                while (finish.MoveNext()) yield return finish.Current;
                if (vaultFailure is not null) yield break;
            }
            if (id == 1 || id % 10 == 0 || id == total) VaultMark($"season quest {id} of {total} done");
        }
        if (!SeasonManager.DidCompleteAllQuests()) { vaultFailure = "the season quests did not all finish"; yield break; }
        var close = CloseScreens(queue);
        while (close.MoveNext()) yield return close.Current;
    }

    /// <summary>The screen's finish-now button for the quest play did not finish; without the gems the road finishes it and says so.</summary>
    private static System.Collections.IEnumerator FinishOnScreen(Action<Vector2, bool> queue, int id, Zarvo.Framework.Services.Season.SeasonQuestData? quest, string played)
    {
        var open = OpenSeasonScreen(queue);
        while (open.MoveNext()) yield return open.Current;
        if (vaultFailure is not null) yield break;
        int price = quest is null || SeasonManager.GetActiveQuestProgress() is not { } a ? -1
            : SeasonManager.CalculateDiscount(quest.FastFinishDiscountAmount, a.Progress, quest.FastFinishMaxDiscount, quest.FastFinishCost);
        if (price >= 0 && Currencies.CanAfford(CurrencyID.Premium, price) && Open<ModalSeasonPass>()?.FinishNowButton is { ActiveInHierarchy: true } button)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
            for (int i = 0; i < 120 && !SeasonManager.IsQuestCompleted(id); i++) yield return null;
        }
        if (SeasonManager.IsQuestCompleted(id)) questsBought++;
        else
        {
            RoadLedger.Record(RoadLedger.Kind.FinishedGoal, $"season quest {id} ({quest?.Type} x{quest?.Target}, at {SeasonManager.GetActiveQuestProgress()?.Progress ?? 0})",
                $"{played} and the camp had {Currencies.Premium} gems of the {price} it costs on the screen");
            SeasonManager.ProgressService()?.FastFinishQuest(id);
            questsGiven++;
        }
        var close = CloseScreens(queue);
        while (close.MoveNext()) yield return close.Current;
    }

    /// <summary>
    /// The bonus quests: the screen, opened once every quest is done, sets them going; each is played, and one play does
    /// not finish in <see cref="QuestPlaySeconds"/> is finished by the road (the screen sells no bonus quest).
    /// </summary>
    private static System.Collections.IEnumerator BonusQuests(Action<Vector2, bool> queue)
    {
        var open = OpenSeasonScreen(queue);
        while (open.MoveNext()) yield return open.Current;
        if (vaultFailure is not null) yield break;
        var close = CloseScreens(queue);
        while (close.MoveNext()) yield return close.Current;
        if (!(SeasonManager.ProgressService()?.DidBonusQuestsAndRewardsAssigned() ?? false)) { vaultFailure = "the season pass screen set no bonus quests going"; yield break; }
        for (int guard = 0; guard < 30 && !SeasonManager.DidCompleteAllBonusQuests(); guard++)
        {
            int done = SeasonManager.GetCompletedBonusQuestCount();
            var stalled = Stalled(() => SeasonManager.ProgressService()?.GetActiveBonusQuestProgress()?.Progress ?? 0);
            double began = Time.SecondsPrecise;
            questPieces = SeasonManager.GetActiveBonusQuest() is { } asked ? PiecesFor(asked.Type, asked.Category) : null;
            var play = PlayUntil(queue, () => SeasonManager.GetCompletedBonusQuestCount() > done || SeasonManager.DidCompleteAllBonusQuests() || stalled(), VaultRoadName, anyKind: true, BonusPlaySeconds);
            while (play.MoveNext()) yield return play.Current;
            questPieces = null;
            if (SeasonManager.GetCompletedBonusQuestCount() > done) bonusPlayed++;
            else
            {
                var bonus = SeasonManager.GetActiveBonusQuest();
                RoadLedger.Record(RoadLedger.Kind.FinishedGoal, $"bonus quest {done + 1} ({bonus?.Type} {bonus?.Category} at {SeasonManager.ProgressService()?.GetActiveBonusQuestProgress()?.Progress ?? 0})",
                    $"{PlayedFor(began)}, and no screen finishes a bonus quest");
                Console.WriteLine($"Korvane: '{VaultRoadName}' the camp when bonus quest {done + 1} stood still: {BoardCensus()}.");
                SeasonManager.FastFinishActiveBonusQuest();
                bonusGiven++;
            }
            int now = SeasonManager.GetCompletedBonusQuestCount();
            if (now == 1 || now % 5 == 0) VaultMark($"bonus quest {now} done");
        }
        if (!SeasonManager.DidCompleteAllBonusQuests()) vaultFailure = "the bonus quests did not all finish";
    }

    /// <summary>The vault's strip on the season pass screen turned to its page, and its claim button pressed: its chest comes to the camp.</summary>
    private static System.Collections.IEnumerator ClaimVault(Action<Vector2, bool> queue)
    {
        // A camp with no cell for the chest keeps it for the next arrival home: room is made first, three of a kind
        // merged, as the land-full tip tells a player.
        for (int merge = 0; merge < 10 && CampSession.Current is { } session && Globals.BoardTooFullFor(Level.k_bonusVaultName) && ThreeOfAKind() is var (third, onto); merge++)
        {
            Console.WriteLine($"Korvane: '{VaultRoadName}' makes room for the vault's chest: three {third.KindName} merged.");
            var room = MergeThird(session, queue, third, onto);
            while (room.MoveNext()) yield return room.Current;
            for (int i = 0; i < 60; i++) yield return null;
        }
        var open = OpenSeasonScreen(queue);
        while (open.MoveNext()) yield return open.Current;
        if (vaultFailure is not null) yield break;
        var screen = Open<ModalSeasonPass>()!;
        if (screen.BonusVault?.ClaimButton is not { ActiveInHierarchy: true } && screen.VaultPanel is { ActiveInHierarchy: true } strip)
        {
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(strip));
            for (int i = 0; i < 60; i++) yield return null;
        }
        if (screen.BonusVault?.ClaimButton is not { ActiveInHierarchy: true } claim) { vaultFailure = "the vault's page shows no claim button"; yield break; }
        if (ScriptShots.Take($"{shot++:00}-season-vault-full")) yield return null;
        int chests = Chests(), kept = KeptForHome();
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(claim));
        int waited = 0;
        while (Chests() == chests && KeptForHome() == kept && waited++ < Patience * 2) yield return null;
        if (Chests() > chests) VaultMark("the bonus vault claimed: its chest stands in the camp");
        else if (KeptForHome() > kept) VaultMark("the bonus vault claimed: the camp is full, so its chest waits with the rewards brought home");
        else { vaultFailure = "the vault's claim brought no chest into the camp nor kept one for home" + UpPopups(); yield break; }
        if (SeasonManager.GetBonusVaultContent() is { Count: > 0 }) { vaultFailure = "the vault still holds its rewards after the claim"; yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-season-vault-claimed")) yield return null;
        var close = CloseScreens(queue);
        while (close.MoveNext()) yield return close.Current;
    }

    /// <summary>Vault chests among the rewards brought home (a full camp keeps the chest there).</summary>
    private static int KeptForHome()
    {
        int n = 0;
        foreach (var o in VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData ?? [])
            if (o.m_blueprintName == Level.k_bonusVaultName) n++;
        return n;
    }

    private static int Chests()
    {
        int n = 0;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.KindName == Level.k_bonusVaultName) n++;
        return n;
    }
}
