using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Selling an object for coins or, when it is worth nothing here, trashing it: which objects may go, the
/// confirmation, and the sale itself. The info bar's sell button and the clean marker ask for a confirmation;
/// zone clearing sells without asking.
/// </summary>
public partial class DrawnObject
{
    public const string k_sellParticle = "ParticleRoot_SellOrTrash";
    public const string k_cannotSellLastTitle = "Script/DialogCannotSellLast_Title", k_cannotSellLastBody = "Script/DialogCannotSellLast_Body";
    public const string k_trashTitle = "Script/Dialog_TrashConfirm_Title", k_trashBody = "Script/Dialog_TrashConfirm_Body";
    public const string k_sellTitle = "Script/Dialog_SellConfirm_Title", k_sellBody = "Script/Dialog_SellConfirm_Body";
    /// <summary>The sell body for a single coin ("fetches 1 coin").</summary>
    public const string k_sellBodyOne = "Script/Dialog_SellConfirm_Body_One";
    public const string k_sellButton = "Script/Button_Sell", k_trashButton = "Script/Button_Trash";

    /// <summary>A vending machine stands in the camp for good: it is never sold.</summary>
    public bool isVendingMachine;

    /// <summary>The hint floating over an object the clean marker cannot take, while it shows.</summary>
    public FloatingText? floatingText;

    /// <summary>Raised once for each sale or trashing that happened, with the coins paid (0 for trash).</summary>
    public static event Action<DrawnObject, int>? Sold;

    private string SellDisplayName => Definition is { } d ? d.Name.Length > 0 ? d.Name : d.BlueprintName.Replace('_', ' ') : BlueprintName;

    /// <summary>Whether the object may be sold now (the sellable flag of its kind is skipped when asked).</summary>
    public bool IsInASellableState(bool ignoreSellable)
    {
        if (IsDestroyed || m_root is not { IsDestroyed: false } root) return false;
        if (!ignoreSellable && Definition?.GetIsSellable(Game.InAnEventArea) != true) return false;
        if (_matchState is MatchStateID.Dying or MatchStateID.Death or MatchStateID.BeingCarried or MatchStateID.ReservedForMatch
            or MatchStateID.Matching or MatchStateID.Icon or MatchStateID.DrawOnly) return false;
        if (Game.InAnEventArea_Type2_ScorePuzzle) return false;
        return root.ActiveSelf;
    }

    /// <summary>Whether this is the last living creature of the running level's theme (never at home or outside a level).</summary>
    public bool IsLastThemeMonster()
    {
        if (this is not Monster self || Game.InHomeCampArea || Game.InAHomeArea || Game.CurrentLevel is not { } level) return false;
        string theme = level.Data.ThemeMonster;
        if (theme.Length == 0 || self.KindName != theme) return false;
        int alive = 0;
        foreach (var m in Monster.Monsters)
            if (!m.IsDestroyed && !m.IsDyingOrDeadState && !m.Selling && m.KindName == theme) alive++;
        return alive == 1 && !self.Selling;
    }

    /// <summary>
    /// Sells or trashes the object: refused silently when it may not go; the last of a protected category says so
    /// and stays; otherwise a confirmation (or, with <paramref name="disableConfirm"/>, the sale at once).
    /// </summary>
    public void TrySell(bool disableConfirm, bool ignoreSellable)
    {
        bool backTrack = Game.CurrentLevel?.Data.IsNewBackTrack ?? false;
        if (IsLastThemeMonster() && !backTrack) return;
        if (IsLandmarkBuilding || IsAVendingMachine || !IsInASellableState(ignoreSellable)) return;
        var def = Definition;
        var manager = PopupLayer.Ensure().Manager;
        if (def is not null && def.PreventSellIfLastInThisCategory != CategoryID.NONE
            && CategoryObjects.TryGetValue(def.PreventSellIfLastInThisCategory, out var kept) && kept.Count == 1)
        {
            var refusal = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get(k_cannotSellLastTitle).Replace("{0}", SellDisplayName), ScriptLocalization.Get(k_cannotSellLastBody));
            manager.ShowPopup(refusal, PopupAdditionMode.STACK);
            return;
        }
        if (disableConfirm)
        {
            Event_TrySellConfirmed();
            return;
        }
        manager.ShowPopup(SellConfirmation(), PopupAdditionMode.STACK);
    }

    /// <summary>The confirmation: the trash form when the object pays nothing here, else the sell form with its amount.</summary>
    public ModalGeneric2ButtonDefinition SellConfirmation()
    {
        string name = SellDisplayName;
        int value = SellValue;
        bool trash = value < 1 || Game.InAnEventArea;
        string header = ScriptLocalization.Get(trash ? k_trashTitle : k_sellTitle).Replace("{0}", name);
        string body = ScriptLocalization.Get(trash ? k_trashBody : value == 1 ? k_sellBodyOne : k_sellBody).Replace("{0}", name);
        if (!trash) body = body.Replace("{AMOUNT}", value.ToString(CultureInfo.InvariantCulture));
        return ModalGeneric2ButtonDefinition.Presets.Simple2Button(header, body, ScriptLocalization.Get(trash ? k_trashButton : k_sellButton),
            ScriptLocalization.Get(ModalGeneric2ButtonDefinition.CancelTerm), Event_TrySellConfirmed, null, null, true, true, Definition, false, true);
    }

    /// <summary>
    /// The sale itself. The coins are credited at once (a full purse puts the rest on the board as coin objects, as
    /// every board reward does), and the coin burst to the HUD is only the picture of it.
    /// </summary>
    public void Event_TrySellConfirmed()
    {
        var creature = this as Monster;
        if (creature is not null) creature.Selling = true;
        if (!TrySetToSetToDying(DeathReasonID.Sold, false, 0.5f))
        {
            // The object stays: so must its standing as a living creature of the theme.
            if (creature is not null) creature.Selling = false;
            return;
        }
        int value = SellValue;
        var def = Definition;
        bool chest = KZUtils.IsGemLockedChest(this);
        if (value < 1 || Game.InAnEventArea)
        {
            AudioManager.Play(SoundClipId.SFX_ItemTrashed);
            VxAnalyticsHelper.SendDestroyItemEvent(Game.CurrentLevel?.ID, def, unchecked((long)m_guid));
            if (chest) VxAnalyticsHelper.SendChestEvent("destroy", Game.CurrentLevel?.ID, def, unchecked((long)m_guid));
            value = 0;
        }
        else
        {
            int unplaced = Currencies.CreditAndPlaceOverflow(CurrencyID.Emblems, value, EnumEconEarnType.SELL, this);
            if (unplaced > 0) EngineLog.Warning("[Sell] " + unplaced.ToString(CultureInfo.InvariantCulture) + " coins of a sale found no room on the board.");
            CleanAndGetMoneyAnimation(null);
            if (chest) VxAnalyticsHelper.SendChestEvent("sell", Game.CurrentLevel?.ID, def, unchecked((long)m_guid));
            AudioManager.Play(SoundClipId.SFX_SellKaching);
        }
        RavoviduBookPip?.Invoke();
        EffectTemplates.EnsureRegistered();
        Globals.CreateFromBlueprintAt(k_sellParticle, DrawnObjectPosition);
        SellObjectOnClearnTab();
        Sold?.Invoke(this, value);
    }

    /// <summary>The creature book's badge refresh after a sale (the book sets it).</summary>
    public static Action? RavoviduBookPip;

    /// <summary>The coin burst from the object to the HUD's coin bar.</summary>
    public void CleanAndGetMoneyAnimation(Action? callback)
    {
        var bar = InLevel_UIEventHandler.Current?.Obj_Bar_Coins;
        DoFly("ResourceIcon_Coin", CurrencyID.NONE, bar?.IconNode, callback);
    }

    /// <summary>The card-point package of a bag that was sold is reset.</summary>
    public void SellObjectOnClearnTab()
    {
        if (PackageConfigureManger.CurrentObjectPackageInfo is null || PackageConfigureManger.ObjectPackageBag is not { } bag) return;
        if (bag.BlueprintName != BlueprintName || bag.m_guidString != m_guidString) return;
        PackageConfigureManger.CurrentObjectPackageInfo = null;
        PackageConfigureManger.ObjectPackageBag = null;
        PackageConfigureManger.Log.Record("ResetPackageInfo(Object)", this);
    }

    // ------------------------------------------------------------------ the clean marker

    public const string k_cleanHintTerm = "Dialogs/Resident_Complex_Tips_2", k_cleanTargetTerm = "Dialogs/TapClean";
    public const string k_cleanHintTemplate = "FloatingTextPro_InfoNormal_Red";
    private static readonly string[] k_containers = { "Loot_Orb_", "Loot_Balloon_", "Loot_ShopCart_", "Loot_Rucksack_" };

    /// <summary>Hover feedback of the clean marker (called on the marker's object) over what lies under the finger.</summary>
    public void CleanTabDragDown(DrawnObject myObj) =>
        CleanTabDragDown(myObj, new Vector2(InputManager.MouseFingerPositionWorldSpace.X, InputManager.MouseFingerPositionWorldSpace.Y));

    public void CleanTabDragDown(DrawnObject myObj, Vector2 at)
    {
        var target = GetDropTargetUnder(at);
        var cell = CurrentBoard?.GetCell(at);
        bool cellCounts = cell is { Dead: false };
        if ((InHomeArea || Game.InAHomeArea) && target is not null
            && (target.IsAMonster || target.Dead || (target.Definition?.GetSellValue(false) ?? 0) <= 0))
        {
            if (target.floatingText is not { IsDestroyed: false } && target.m_root is { } root)
                target.floatingText = FloatingText.CreateFakeFloatText(k_cleanHintTerm, TextTypeID.LocKey, k_cleanHintTemplate, root.Position + new Vector3(0, 1.2f, 0), 0)?.GetComponent<FloatingText>();
            return;
        }
        if (target is not null && target != myObj && target.IsInASelectableState && cellCounts && !target.IsLandmarkBuilding)
        {
            ShowDropTargetHighlight(target, ScriptLocalization.Get(k_cleanTargetTerm));
            return;
        }
        if (s_dropTargetMostRecentTarget is not null)
        {
            if (s_dropTargetHighlight.IsAlive()) SceneNode.Destroy(s_dropTargetHighlight!);
            s_dropTargetHighlight = null;
            HideDropTargetHighlightAndInfo();
            s_dropTargetMostRecentTarget = null;
        }
    }

    /// <summary>The clean marker was let go: the highlighted object is offered for sale, unless it may not be cleaned here.</summary>
    public void CleanTabDragUp()
    {
        if (s_dropTargetHighlight.IsAlive()) SceneNode.Destroy(s_dropTargetHighlight!);
        s_dropTargetHighlight = null;
        HideDropTargetHighlightAndInfo();
        if (s_dropTargetMostRecentTarget is not { IsDestroyed: false } target) return;
        if (!(InHomeArea || Game.InAHomeArea))
        {
            if (target.IsAMonster) return;
            if (target.m_metaCell is { HasCell: true } m && (m.Anchor.isFog || m.Anchor.Fogged || m.Anchor.isFrozen)) return;
        }
        foreach (var c in k_containers) if (target.BlueprintName.Contains(c, StringComparison.Ordinal)) return;
        target.TrySell(false, false);
        s_dropTargetMostRecentTarget = null;
    }
}

/// <summary>Zone clearing sells the occupants it clears at once, without asking and whatever their kind's sellable flag.</summary>
public class SellingZoneHooks : NoBoardZoneHooks
{
    public override void TrySell(DrawnObject occupant) => occupant.TrySell(true, true);

    /// <summary>
    /// The off-grid objects of the zones being cleared, last to first: creatures and enemies stop what they do and
    /// are sold, loose custom loot that no goal holds is sold, life particles fade and enemy nests go at once. Objects
    /// whose footprint stands in a zone out of range stay, and on a backtrack level so do creatures of other zones.
    /// </summary>
    public override void ClearOffGridObjects(Board board, int zoneId, bool backTrack)
    {
        var objects = DrawnObject.OffGridObjects;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue; // a sale took more than one off the list
            var o = objects[i];
            if (o is null || o.IsDestroyed) continue;
            if (o.m_metaCell is { HasCell: true } meta && !(backTrack ? meta.Anchor.Zone == zoneId : meta.Anchor.Zone <= zoneId)) continue;
            if (o is Monster monster)
            {
                if (backTrack && monster.m_zone != zoneId) continue;
                monster.SetToIdleIfInterruptible(true, true, false);
                monster.TrySell(true, true);
            }
            else if (o.IsAnEnemy)
            {
                ((Enemy)o).SetToIdleIfInterruptible(true, true);
                o.TrySell(true, true);
            }
            else if (o.HasCustomLoot && !o.IsGoalCustomLoot) o.TrySell(true, true);
            else if (o.GetComponent<Component_LifeParticle>() is { IsLifeParticles: true }) o.TrySetToSetToDying(DeathReasonID.NoHPLeft);
            else if (o.IsZivirizNexus) o.DestroyDrawnObject_Immediate(DeathReasonID.NoHPLeft);
        }
    }

    /// <summary>
    /// A zone going under fog or ice takes its creatures, enemies and nests with it (the creatures sold, the nests
    /// gone at once); the zone keeps their names, and when it opens again they come back onto its land, each
    /// belonging to the zone again.
    /// </summary>
    public override void DestroyMonstersInZone(Board board, bool isDestroy, LevelData levelData)
    {
        int zoneId = levelData.ZoneId;
        if (isDestroy)
        {
            var objects = DrawnObject.OffGridObjects;
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                if (i >= objects.Count) continue;
                var o = objects[i];
                if (o is null || o.IsDestroyed || o.m_zone != zoneId) continue;
                if (o is Monster monster)
                {
                    monster.SetToIdleIfInterruptible(true, true, false);
                    monster.TrySell(true, true);
                }
                else if (o is Enemy enemy)
                {
                    enemy.SetToIdleIfInterruptible(true, true);
                    enemy.TrySell(true, true);
                }
                else if (o.IsZivirizNexus) o.DestroyDrawnObject_Immediate(DeathReasonID.NoHPLeft);
            }
            return;
        }
        int current = Game.CurrentLevel?.CurrentZone ?? board.m_ownerLevel?.CurrentZone ?? zoneId;
        foreach (var name in levelData.CurrentZoneMonsters.ToArray())
        {
            var cell = board.GetRandomLivingCell(false, current) ?? board.GetRandomCell(current);
            if (cell is null) continue;
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(name, cell.LeftCenterPoint) is { } back) back.m_zone = zoneId;
        }
    }

    /// <summary>
    /// Once a zone is cleared and no creature at all is left (never on a backtrack level), the level's theme creature
    /// comes back on a living cell of the current zone (at the world origin when the zone has none).
    /// </summary>
    public override void CheckAndKeepThemeMonsterExist(Board board)
    {
        if ((Game.CurrentLevel?.Data.IsNewBackTrack ?? false) || Monster.Monsters.Count > 0) return;
        try
        {
            var level = board.m_ownerLevel!;
            string name = level.Data.LocationReward1;
            if (name.Length == 0) return;
            var at = board.GetRandomLivingCell(false, level.CurrentZone)?.LeftCenterPoint ?? System.Numerics.Vector2.Zero;
            DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at);
        }
        catch (Exception)
        {
            GuiManager.ErrorMessage("CheckAndKeepThemeMonsterExist Error: m_ownerLevel==null:" + (board.m_ownerLevel is null));
        }
    }
}
