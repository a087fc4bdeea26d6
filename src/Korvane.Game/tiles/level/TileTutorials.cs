using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>One step of a guided-tap chain: where the touch window goes, what the touch does, and what follows.</summary>
public interface ITutorial
{
    void EndEvent();
    SceneNode? GetBlockerTarget();
    Vector3 GetPadding();
    string GetTutorialKey();
    ITutorial? NextTutorial();
    bool CanAnywhereTouch();
}

/// <summary>A step over one tile of the level: the window sits on that tile and the touch taps it.</summary>
public abstract class TileTutorialStep : ITutorial
{
    public readonly TilePos tilePos;

    protected TileTutorialStep(int floor, int stack, int x, int y) => tilePos = new TilePos(floor, x, y, stack);

    public void EndEvent() => GameManager.Instance?.ClickTile(tilePos);
    public SceneNode? GetBlockerTarget() => GameManager.Instance?.GetGameTile(tilePos)?.Node;
    public Vector3 GetPadding() => Vector3.Zero;
    public string GetTutorialKey() => "";
    public abstract ITutorial? NextTutorial();
    public bool CanAnywhereTouch() => false;
}

public sealed class Tutorial_FirstGame_1 : TileTutorialStep { public Tutorial_FirstGame_1() : base(1, 0, 9, 7) { } public override ITutorial NextTutorial() => new Tutorial_FirstGame_2(); }
public sealed class Tutorial_FirstGame_2 : TileTutorialStep { public Tutorial_FirstGame_2() : base(1, 0, 13, 7) { } public override ITutorial NextTutorial() => new Tutorial_FirstGame_3(); }
public sealed class Tutorial_FirstGame_3 : TileTutorialStep { public Tutorial_FirstGame_3() : base(1, 0, 17, 7) { } public override ITutorial? NextTutorial() => null; }
public sealed class Tutorial_GoldTile_1 : TileTutorialStep { public Tutorial_GoldTile_1() : base(3, 0, 11, 9) { } public override ITutorial NextTutorial() => new Tutorial_GoldTile_2(); }
public sealed class Tutorial_GoldTile_2 : TileTutorialStep { public Tutorial_GoldTile_2() : base(3, 0, 17, 9) { } public override ITutorial NextTutorial() => new Tutorial_GoldTile_3(); }
public sealed class Tutorial_GoldTile_3 : TileTutorialStep { public Tutorial_GoldTile_3() : base(1, 1, 13, 4) { } public override ITutorial? NextTutorial() => null; }

/// <summary>
/// The guided tap: the level is dimmed around a touch window over one tile; touching the window taps the tile and the
/// chain moves on. The window follows its tile each frame. A step whose tile is missing takes a touch anywhere, so
/// the chain can never lock the level.
/// </summary>
public sealed class PopupResponsiveTutorial : Popup
{
    public const float DimAlpha = 0.6f;
    /// <summary>The pointing hand's picture size.</summary>
    public const float HandSize = 190f;
    public UiButton checker = null!, anyWhereTouch = null!;
    public UiSprite arrowImage = null!;
    public UiLabel tutorialMessage = null!;
    public readonly UiSprite[] dims = new UiSprite[4];
    public ITutorial? Current { get; private set; }
    private SceneNode? target;

    internal static SceneNode Build()
    {
        var n = new SceneNode("PopupResponsiveTutorial");
        n.AddComponent<UiPanel>();
        var p = n.AddComponent<PopupResponsiveTutorial>();
        p.isOpenTweening = false;
        p.isCloseTweening = false;
        p.useBackBlockClose = false;
        p.canBackButtonClose = false;
        p.colorBackBlock = new Color(0, 0, 0, 0);
        p.size = new Vector2(2560, 1440);
        for (int i = 0; i < 4; i++)
        {
            var d = new SceneNode("Dim" + i, n);
            var s = d.AddComponent<UiSprite>();
            s.Sprite = Sprites.White;
            s.Color = new Color(0, 0, 0, DimAlpha);
            s.Depth = 1;
            p.dims[i] = s;
        }
        var c = new SceneNode("Checker", n);
        var cs = c.AddComponent<UiSprite>();
        cs.Sprite = Sprites.White;
        cs.Color = new Color(1, 1, 1, 0.02f);
        cs.Depth = 2;
        c.AddComponent<UiCollider>();
        p.checker = c.AddComponent<UiButton>();
        p.checker.OnClick.Add(p.OnClickBlocker);
        // The pointer is the guide's tapping hand, its fingertip on the Arrow node's point.
        global::Zarvo.Korvane.GuideArt.Ensure();
        var a = new SceneNode("Arrow", n);
        var offset = global::Zarvo.Korvane.GuideArt.FingerTipOffset * HandSize;
        var hand = new SceneNode("Hand", a) { LocalPosition = new Vector3(-offset.X, -offset.Y, 0) };
        p.arrowImage = hand.AddComponent<UiSprite>();
        p.arrowImage.SpriteName = global::Zarvo.Korvane.GuideArt.Finger;
        p.arrowImage.Color = global::Zarvo.Korvane.GuideHud.FingerTint;
        p.arrowImage.Width = p.arrowImage.Height = (int)HandSize;
        p.arrowImage.Depth = 4;
        hand.AddComponent<global::Zarvo.Korvane.GuideButtonFingerBob>();
        var any = new SceneNode("AnyWhereTouch", n);
        var anyS = any.AddComponent<UiSprite>();
        anyS.Sprite = Sprites.White;
        anyS.Color = new Color(0, 0, 0, 0.01f);
        anyS.Width = 2700;
        anyS.Height = 1520;
        anyS.Depth = 5;
        any.AddComponent<UiCollider>();
        p.anyWhereTouch = any.AddComponent<UiButton>();
        p.anyWhereTouch.OnClick.Add(p.OnClickBlocker);
        p.tutorialMessage = PopupParts.Label(n, "Message", new Vector3(0, 560, 0), 1800, 120, 56);
        p.tutorialMessage.Color = Color.White;
        p.tutorialMessage.Depth = 6;
        return n;
    }

    public void SetTutorial(ITutorial step)
    {
        Current = step;
        closingWait = -1;
        foreach (var d in dims) d.Node.SetActive(true);
        target = step.GetBlockerTarget();
        string key = step.GetTutorialKey();
        LocalizingText.Show(tutorialMessage, key.Length == 0 ? (TileText)"" : TileText.Of(() => LocalizingStringManager.GetLangValue(key)));
        // A step without its tile takes a touch anywhere, so the chain always moves on.
        bool anywhere = step.CanAnywhereTouch() || target is null;
        anyWhereTouch.Node.SetActive(anywhere);
        checker.Node.SetActive(target is not null);
        arrowImage.Node.Parent!.SetActive(!anywhere);
        Fit();
    }

    /// <summary>Whether the step fell back to a touch anywhere.</summary>
    public bool TakesAnyTouch => anyWhereTouch.Node.ActiveSelf;

    /// <summary>The window's centre and size on the popup's canvas.</summary>
    public Vector2 WindowCentre { get; private set; }
    public Vector2 WindowSize { get; private set; }

    protected override void Update()
    {
        if (closingWait >= 0) { StepClosing(); return; }
        if (target is not null) Fit();
    }

    // What the window is fitted through, found again only when a hierarchy has changed or the target is another:
    // the target's UI camera and widget, the popup's camera and the checker's sprite.
    private SceneNode? foundFor;
    private long foundEpoch = -1;
    private Camera? foundGameCam, foundPopupCam;
    private UiWidget? foundWidget;
    private UiSprite? foundChecker;

    private void FindParts(SceneNode? t)
    {
        long epoch = SceneNode.HierarchyEpoch;
        if (epoch == foundEpoch && ReferenceEquals(t, foundFor)) return;
        foundFor = t;
        foundEpoch = epoch;
        foundGameCam = t is { IsDestroyed: false } ? t.GetComponentInParent<UiRoot>()?.UiCamera : null;
        foundPopupCam = Node.GetComponentInParent<UiRoot>()?.UiCamera;
        foundWidget = t is { IsDestroyed: false } ? t.GetComponent<UiWidget>() : null;
        foundChecker = checker.Node.GetComponent<UiSprite>();
    }

    private void Fit()
    {
        var pad = Current?.GetPadding() ?? Vector3.Zero;
        Vector2 centre = Vector2.Zero, size = Vector2.Zero;
        FindParts(target);
        if (target is { IsDestroyed: false } t && foundGameCam is { IsDestroyed: false } gameCam && foundPopupCam is { IsDestroyed: false } popupCam)
        {
            var w = foundWidget;
            float half = (w?.Width ?? 100) / 2f, halfH = (w?.Height ?? 100) / 2f;
            var s0 = gameCam.WorldToScreenPoint(t.Position + new Vector3(-half, -halfH, 0) * t.LossyScale.X);
            var s1 = gameCam.WorldToScreenPoint(t.Position + new Vector3(half, halfH, 0) * t.LossyScale.X);
            var w0 = Node.InverseTransformPoint(popupCam.ScreenToWorldPoint(s0));
            var w1 = Node.InverseTransformPoint(popupCam.ScreenToWorldPoint(s1));
            var lo = new Vector2(MathF.Min(w0.X, w1.X) - pad.X, MathF.Min(w0.Y, w1.Y) - pad.Y);
            var hi = new Vector2(MathF.Max(w0.X, w1.X) + pad.X, MathF.Max(w0.Y, w1.Y) + pad.Y);
            centre = (lo + hi) / 2;
            size = hi - lo;
        }
        WindowCentre = centre;
        WindowSize = size;
        var cs = foundChecker!;
        checker.Node.LocalPosition = new Vector3(centre, 0);
        cs.Width = Math.Max(1, (int)size.X);
        cs.Height = Math.Max(1, (int)size.Y);
        // The fingertip taps the tile a little right of and below its middle, the hand reaching in from the lower right.
        arrowImage.Node.Parent!.LocalPosition = new Vector3(centre.X + size.X * 0.15f, centre.Y - size.Y * 0.15f, 0);
        // Four dim bands around the window: above, below, left and right of it.
        const float W = 2700, H = 1520;
        float l = centre.X - size.X / 2, r = centre.X + size.X / 2, b = centre.Y - size.Y / 2, tp = centre.Y + size.Y / 2;
        Band(dims[0], -W / 2, W / 2, tp, H / 2);
        Band(dims[1], -W / 2, W / 2, -H / 2, b);
        Band(dims[2], -W / 2, l, b, tp);
        Band(dims[3], r, W / 2, b, tp);
    }

    private static void Band(UiSprite s, float x0, float x1, float y0, float y1)
    {
        s.Node.LocalPosition = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0);
        s.Width = Math.Max(0, (int)(x1 - x0));
        s.Height = Math.Max(0, (int)(y1 - y0));
    }

    /// <summary>The touch: the step acts, then the next step shows, or the chain ends and the popup closes.</summary>
    public void OnClickBlocker()
    {
        var step = Current;
        if (step is null) return;
        // The level takes its first touch once its tiles have landed; until then the touch waits.
        if (step is TileTutorialStep && GameManager.Instance is { raycaster: false }) return;
        step.EndEvent();
        var next = step.NextTutorial();
        if (next is not null) SetTutorial(next);
        else
        {
            // The last guided tap plays out in full (its tile reaches the bar and a triple leaves it) before the
            // chain closes and whatever follows it opens, so the lesson never stands over a tap half done.
            Current = null;
            target = null;
            foreach (var d in dims) d.Node.SetActive(false);
            checker.Node.SetActive(false);
            anyWhereTouch.Node.SetActive(false);
            arrowImage.Node.Parent!.SetActive(false);
            closingWait = 0;
        }
    }

    /// <summary>The most a finished chain waits for the bar to come to rest before it closes.</summary>
    public const float SettleMaxSeconds = 3f;

    // Seconds the finished chain has waited for the bar; below zero while the chain runs.
    private float closingWait = -1;

    /// <summary>The chain is done and waits for its last tap to play out.</summary>
    public bool Closing => closingWait >= 0;

    private void StepClosing()
    {
        closingWait += Time.UnscaledDeltaTime;
        if (closingWait < SettleMaxSeconds && GameManager.Instance is { IsDestroyed: false } gm && !gm.BarSettled()) return;
        closingWait = -1;
        OnPopupClose();
    }
}

/// <summary>The lessons as analytics counts them.</summary>
public enum TutorialStep
{
    None = 0, Tutorial_Match = 1, Tutorial_GameOver = 2, Tutorial_Item_Undo = 3, Tutorial_Sheep = 4, Tutorial_Goto_Melvar = 5,
    Tutorial_Item_StockOver = 6, Tutorial_Item_Shuffle = 7, Tutorial_Bonus_System = 8, Tutorial_Item_Hint = 9,
}

public static class TutorialReport
{
    public static TutorialStep ForItem(GameItemType type) => type switch
    {
        GameItemType.UNDO => TutorialStep.Tutorial_Item_Undo,
        GameItemType.HINT => TutorialStep.Tutorial_Item_Hint,
        GameItemType.SHUFFLE => TutorialStep.Tutorial_Item_Shuffle,
        GameItemType.STOCK_OVER => TutorialStep.Tutorial_Item_StockOver,
        _ => TutorialStep.None,
    };

    /// <summary>Tells analytics a lesson was seen, with the level it was seen in.</summary>
    public static void Send(TutorialStep step)
    {
        if (step == TutorialStep.None) return;
        global::Zarvo.Korvane.ThinkingAnalyticsCustom.TrackTovAneGuide((int)step, GameManager.Instance?.GetNowStageId() ?? 0);
    }
}

/// <summary>An explanation popup shown at a level's start: its text, and a close button that grows in after a second.</summary>
public class PopupTutorialExplain : Popup
{
    public const float CloseDelay = 1f;
    public UiLabel textTitle = null!, desc = null!;
    public UiButton closeBtn = null!;

    internal static SceneNode Build<T>(string name, string titleKey, string title, string descKey, string text) where T : PopupTutorialExplain, new()
    {
        var n = PopupParts.Root<T>(name, 1200, 700);
        var p = n.GetComponent<T>()!;
        // The lesson's title on the band across the window's top, as the game's other popups have it.
        p.textTitle = PopupParts.Titled(n, PopupParts.Text(titleKey, title));
        p.desc = PopupParts.Label(n, "Desc", new Vector3(0, 20, 0), 1080, 300, 44);
        LocalizingText.Show(p.desc, PopupParts.Text(descKey, text));
        p.closeBtn = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Ok", "OK"), new Vector3(0, -250, 0), PopupParts.Yes);
        p.closeBtn.OnClick.Add(p.OnPopupClose);
        return n;
    }

    /// <summary>Seconds the popup has been up while its close button waits to grow in; below zero once it has.</summary>
    private float waited = -1;

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        closeBtn.Node.SetActive(false);
        waited = 0;
        GameManager.Instance?.PauseGame(true);
    }

    /// <summary>
    /// The close button comes once the popup has been up for <see cref="CloseDelay"/>. It waits switched off, at its
    /// own size: shrunk to nothing instead, the button took that for its normal size when it first ran, and each
    /// hover or press since drew it back to nothing, so the popup showed no way on.
    /// </summary>
    protected override void Update()
    {
        if (waited < 0) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < CloseDelay) return;
        waited = -1;
        closeBtn.Node.SetActive(true);
    }

    protected virtual TutorialStep Step => TutorialStep.None;

    public override void OnPopupClose()
    {
        if (PopupManager.Instance.GetCurrentPopup() == this) TutorialReport.Send(Step);
        GameManager.Instance?.PauseGame(false);
        base.OnPopupClose();
    }
}

public sealed class PopupTutorialMatch : PopupTutorialExplain
{
    protected override TutorialStep Step => TutorialStep.Tutorial_Match;
    internal static SceneNode Build() => Build<PopupTutorialMatch>("PopupTutorialMatch", "Tutorial_Match_Title", "Match three!",
        "Tutorial_Match_Desc", "Tap tiles to send them to the bar. Three alike in the bar leave it. Clear the board to win.");
}

public sealed class PopupTutorialGameOver : PopupTutorialExplain
{
    protected override TutorialStep Step => TutorialStep.Tutorial_GameOver;
    internal static SceneNode Build() => Build<PopupTutorialGameOver>("PopupTutorialGameOver", "Tutorial_GameOver_Title", "Mind the bar",
        "Tutorial_GameOver_Desc", "The bar holds seven tiles. When it is full, the level is lost.");
}

public sealed class PopupTutorialBonusSystem : PopupTutorialExplain
{
    protected override TutorialStep Step => TutorialStep.Tutorial_Bonus_System;
    public void SetBonusSystem(bool isLucky) =>
        LocalizingText.Show(desc, PopupParts.Text(isLucky ? "Tutorial_luckyBonus_Desc" : "Tutorial_TargetBonus_Desc",
            isLucky ? "Gold tiles pay a lucky bonus. Collect them all!" : "Gold tiles fill the star gauge. Collect them for more stars!"));

    internal static SceneNode Build() => Build<PopupTutorialBonusSystem>("PopupTutorialBonusSystem", "Tutorial_Bonus_Title", "Gold tiles",
        "Tutorial_TargetBonus_Desc", "Gold tiles fill the star gauge. Collect them for more stars!");
}

/// <summary>Which teaching a level start opens: level 1 every time, level 2 on its first play, the gold level on its first play.</summary>
public static class TileTutorialTriggers
{
    public enum Start { None, FirstGame, GameOver, GoldTile }

    public static Start At(int gid, int playCount, int goldStage) =>
        gid == 1 ? Start.FirstGame
        : gid == 2 && playCount == 0 ? Start.GameOver
        : gid == goldStage && playCount == 0 ? Start.GoldTile
        : Start.None;

    public static void Open(int gid, int playCount)
    {
        var pm = PopupManager.Instance;
        switch (At(gid, playCount, OptionDataManager.GetGoldTutorialStage()))
        {
            case Start.FirstGame:
                pm.Open<PopupResponsiveTutorial>(E_Popup.PopupResponsiveTutorial, () => pm.Open(E_Popup.PopupTutorialMatch))?.SetTutorial(new Tutorial_FirstGame_1());
                break;
            case Start.GameOver:
                pm.Open(E_Popup.PopupTutorialGameOver);
                break;
            case Start.GoldTile:
                pm.Open<PopupTutorialBonusSystem>(E_Popup.PopupTutorialBonusSystem,
                    () => pm.Open<PopupResponsiveTutorial>(E_Popup.PopupResponsiveTutorial)?.SetTutorial(new Tutorial_GoldTile_1()))?.SetBonusSystem(true);
                break;
        }
    }
}
