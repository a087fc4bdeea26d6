using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A cover standing over a whole zone of a back-track chapter: zone 1 when it lies under fog again, or a started
/// zone the player left (frozen). It shows a tappable sign in the middle of the zone; a tap offers to pay the zone's
/// energy and play it again.
/// </summary>
public abstract class ZoneCover : Component
{
    public const float k_fogVerticalNudge = 0.4f;
    public const string SignTemplate = "ZoneCover_InWorld";
    public const int SignWidth = 420, SignHeight = 150;

    public readonly List<float> cellX = new(), cellY = new();
    public int ZondId = 1;
    private SceneNode? m_sign;
    private bool m_destroyed;

    public SceneNode? Sign => m_sign;
    public bool Destroyed => m_destroyed;

    /// <summary>Where the cover stands: the mean of its cells, 0.4 up.</summary>
    public Vector3 FinalPosition => cellX.Count == 0 ? Node.Position : new Vector3(cellX.Average(), cellY.Average() + k_fogVerticalNudge, Node.Position.Z);

    protected abstract string SignIcon { get; }
    protected abstract string SignText { get; }
    protected abstract Color SignTint { get; }

    protected void Take(IEnumerable<float> xs, IEnumerable<float> ys)
    {
        cellX.Clear(); cellX.AddRange(xs);
        cellY.Clear(); cellY.AddRange(ys);
        LockInFinalPosition();
    }

    public void LockInFinalPosition()
    {
        Node.Position = FinalPosition;
        if (m_sign is null && Board.Exists && Board.Instance is { } board)
        {
            RegisterSign();
            m_sign = board.Rent(SignTemplate);
            if (m_sign is not null)
            {
                if (m_sign.GetComponent<UiButton>() is { } button) button.OnClick.Set(OnTap);
                if (m_sign.Find("Icon")?.GetComponent<UiSprite>() is { } icon) icon.SpriteName = SignIcon;
                if (m_sign.Find("Text")?.GetComponent<UiLabel>() is { } text) text.Text = SignText;
                if (m_sign.GetComponent<UiSprite>() is { } bg) bg.Color = SignTint;
            }
        }
        if (m_sign is not null) m_sign.Position = new Vector3(Node.Position.X, Node.Position.Y, Node.Position.Z + Component_ProgressMeter.k_meterZAddition);
    }

    public abstract void OnTap();

    /// <summary>The cover goes at once, with its sign.</summary>
    public void DestroyFrozeArea()
    {
        if (m_destroyed) return;
        m_destroyed = true;
        ReleaseSign();
        SceneNode.Destroy(Node);
    }

    protected override void OnDestroy() => ReleaseSign();

    private void ReleaseSign()
    {
        if (m_sign is { IsDestroyed: false } s)
        {
            if (Board.Exists && Board.Instance is { } board) board.Return(s);
            else SceneNode.Destroy(s);
        }
        m_sign = null;
    }

    protected static Level? LevelNow => Game.CurrentLevel;

    protected static void ShowConfirm(string header, string body, Action onConfirm) =>
        FogAreaSeams.ShowPopup(ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton(
            ScriptLocalization.Get(header), ScriptLocalization.Get(body), ScriptLocalization.Get("Script/Button_Okay"), true,
            () => { if (LevelNow is { } l) l.CurrentSelectLevelData = null; }, onConfirm));

    /// <summary>The stored energy of zone <paramref name="zoneId"/> of the level being played; the one price shown, checked and charged.</summary>
    public static int ZoneCost(int zoneId) => LevelNow?.ZoneRow(zoneId)?.EnergyCost ?? 0;

    private static void RegisterSign()
    {
        if (Templates.Exists(SignTemplate)) return;
        Templates.Register(SignTemplate, b =>
        {
            b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = SignWidth; s.Height = SignHeight; s.Depth = 0; });
            b.Add<UiCollider>();
            b.Add<UiButton>(btn => btn.PressedScale = new Vector3(0.95f, 0.95f, 1));
            var icon = new SceneNode("Icon", b.Node) { LocalPosition = new Vector3(-SignWidth / 2f + 70, 0, 0) }.AddComponent<UiSprite>();
            icon.Width = 96; icon.Height = 96; icon.Depth = 2;
            var text = new SceneNode("Text", b.Node) { LocalPosition = new Vector3(50, 0, 0) }.AddComponent<UiLabel>();
            text.FontSize = 36; text.Width = SignWidth - 150; text.Height = SignHeight - 20; text.Depth = 2; text.Color = Color.White;
            text.Effect = LabelEffect.Outline; text.EffectColor = new Color(0, 0, 0, 0.8f); text.EffectDistance = new Vector2(2, 2);
        });
    }
}

/// <summary>The fog cover of zone 1, which has no fog group of its own; paying its energy plays it again.</summary>
public sealed class Component_Fog_FirstZone : ZoneCover
{
    public const string Blueprint = "FloatingTextPro_Fog_FirstZone";
    public LevelData? levelData;

    protected override string SignIcon => "Fog_Cloud_1";
    protected override string SignText => ScriptLocalization.GetOrTerm(PlayAgainTerm);
    public const string PlayAgainTerm = "Script/ZoneCover_PlayAgain";
    protected override Color SignTint => new(0.22f, 0.2f, 0.3f, 0.85f);

    public void Init(IEnumerable<float> xs, IEnumerable<float> ys) => Take(xs, ys);

    public override void OnTap()
    {
        if (LevelNow is not { } level) return;
        levelData = level.ZoneRow(ZondId);
        if (level.m_completeZoneStateID == CompleteZoneStateID.ClearZone || levelData is null) return;
        level.CurrentSelectLevelData = levelData;
        ShowGoBacktrackCheckPopup();
    }

    public void ShowGoBacktrackCheckPopup()
    {
        var zone = levelData;
        ShowConfirm("Dialogs/Reset_Confirm_Reset", "Dialogs/Checkpoint/Open_Next_Tips", () => { if (zone is not null) CostEnergyAndUnLockFog(zone); });
    }

    /// <summary>Pays zone 1's energy and opens it again; nothing is charged or opened when the player cannot pay.</summary>
    public void CostEnergyAndUnLockFog(LevelData z)
    {
        int cost = z.EnergyCost;
        if (cost < 1 || LevelNow is not { } level) return;
        if (!Currencies.CanAfford(CurrencyID.Energy, cost)) { FogAreaSeams.ShowNotEnoughEnergy(cost); return; }
        if (!Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL)) return;
        FogAreaSeams.SetTargetName(z.LevelCompletion_BlueprintName);
        level.CurrentSelectLevelData = z;
        level.CurrentZone = level.Data.CurrentZone = level.WaitUnlockZoneId = z.ZoneId;
        z.FogFirstZone(false);
        level.SetState(LevelStateID.CompleteZone);
        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
        DestroyFrozeArea();
        ZoneCoverSeams.ChallengeTimer(false);
        if (level.Data.IsNewBackTrack) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelGoBack, 1);
        FogAreaSeams.SaveMoment();
    }
}

/// <summary>The frost over a started zone the player left; paying its energy thaws it and makes it the current zone.</summary>
public sealed class Component_FrozeArea : ZoneCover
{
    public const string Blueprint = "FloatingTextPro_FrozeZone";
    public FogGroupID fogGroupID;
    public LevelData? data;

    public FogGroupID FogGroupID => fogGroupID;
    protected override string SignIcon => "Fx_Snowflake";
    protected override string SignText => ScriptLocalization.GetOrTerm(ContinueTerm);
    public const string ContinueTerm = "Script/ZoneCover_Continue";
    protected override Color SignTint => new(0.35f, 0.6f, 0.85f, 0.85f);

    public void Init(int zoneId, IEnumerable<float> xs, IEnumerable<float> ys, FogGroupID group)
    {
        ZondId = zoneId;
        fogGroupID = group;
        data = LevelNow?.ZoneRow(zoneId);
        Take(xs, ys);
    }

    public override void OnTap()
    {
        if (LevelNow is not { } level || data is null) return;
        if (level.Data.IsNewBackTrack && level.m_completeZoneStateID == CompleteZoneStateID.ClearZone) return;
        level.CurrentSelectLevelData = data;
        var zone = data;
        ShowConfirm("Dialogs/Reset_Continue_Reset", "Dialogs/Tap_To_Continue_Level_Tips", () => CostEnergyAndUnLockFog(zone));
    }

    /// <summary>Pays the zone's energy, thaws it and makes it the current zone; the challenge clock runs only in the final zone.</summary>
    public void CostEnergyAndUnLockFog(LevelData z)
    {
        int cost = z.EnergyCost;
        if (cost < 1 || LevelNow is not { } level) return;
        if (!Currencies.CanAfford(CurrencyID.Energy, cost)) { FogAreaSeams.ShowNotEnoughEnergy(cost); return; }
        if (!Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.RESET_LEVEL)) return;
        level.CurrentSelectLevelData = z;
        level.CurrentZone = level.Data.CurrentZone = level.WaitUnlockZoneId = z.ZoneId;
        FogAreaSeams.SetTargetName(z.LevelCompletion_BlueprintName);
        z.FrozenZone(false);
        DestroyFrozeArea();
        if (Board.Exists && Board.Instance?.FogMap is { } fog && fog.frozeAreas.TryGetValue(z.ZoneId, out var kept) && kept == Node) fog.frozeAreas.Remove(z.ZoneId);
        level.SetState(LevelStateID.Playing);
        ZoneCoverSeams.FreezeOtherZones(level);
        bool challenge = level.CurrentZone != 0 && level.CurrentZone == level.Data.MaxZoneID && !level.Data.IsDifficultyAllPass;
        level.Data.IsCurrentInChallengeZone = challenge;
        ZoneCoverSeams.ChallengeTimer(challenge);
        z.IsUnlockCompleted = false;
        FogAreaSeams.SaveMoment();
    }
}

/// <summary>What the covers reach in the running level: the challenge clock and freezing the zones left behind.</summary>
public static class ZoneCoverSeams
{
    /// <summary>Shows and starts the level timer and challenge clock (true), or hides and stops them.</summary>
    public static Action<bool> ChallengeTimer = on => { if (on) LevelHooks.StartChallenge(false); else LevelHooks.DeactivateChallenge(); };
    /// <summary>Freezes the other started zones now that the current zone changed.</summary>
    public static Action<Level> FreezeOtherZones = level =>
    {
        foreach (var row in level.Data.ChapterChildren)
            if (row.ZoneId != level.CurrentZone && row.levelStateID == LevelDataStateID.Playing) row.FrozenZone(true);
    };

    internal static void ResetForTests()
    {
        ChallengeTimer = on => { if (on) LevelHooks.StartChallenge(false); else LevelHooks.DeactivateChallenge(); };
        FreezeOtherZones = level =>
        {
            foreach (var row in level.Data.ChapterChildren)
                if (row.ZoneId != level.CurrentZone && row.levelStateID == LevelDataStateID.Playing) row.FrozenZone(true);
        };
    }
}
