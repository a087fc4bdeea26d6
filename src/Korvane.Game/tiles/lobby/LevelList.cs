/*
 * Shows the levels as a scrolling list in a popup, where each unlocked row leads to the bet start
 * popup. When the popup first opens, the scroll turns the level table into row data and hands it
 * over with a blueprint for building row nodes; later openings only refresh the rows. A row holds
 * nothing but its level number and reads lock state and stars from PlayerDataManager at each
 * refresh. Its play button passes the level on to PopupLevelBetStart, which does the actual start.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

public readonly record struct LevelBallData(int gid);

/// <summary>A play button for one level: "007" on it, usable while the level can be played, opening the bet start popup.</summary>
public sealed class ButtonPlayGame : Component
{
    public int gid = 1;
    public UiButton button = null!;
    public UiLabel? textLevel;
    public bool isQuickPlay;

    /// <summary>
    /// Both the label and the enabled state follow from the number, so a reused row must come
    /// through here. The label is optional: rows built below leave textLevel unset and show the
    /// number in their own label.
    /// </summary>
    public void SetGID(int gid)
    {
        this.gid = gid;
        if (textLevel is not null) textLevel.Text = WorldMapRules.LevelText(gid);
        SetInteractable(PlayerDataManager.Instance.CanPlayStage(gid));
    }

    public void SetInteractable(bool on) => button.IsEnabled = on;

    public void OnClickPlay()
    {
        // Caps the number at the last level of the table: with 200 as the last, a gid of 205 opens
        // 200.
        int level = Math.Min(MapDataManager.GetLastGID(), gid);
        PopupManager.Instance.Open<PopupLevelBetStart>(E_Popup.PopupLevelBetStart)?.SetLevel(level, false);
    }
}

/// <summary>A row of the level list: the level, its stars, and its lock or play button.</summary>
public sealed class LevelBallScrollItem : DynamicScrollItem<LevelBallData>
{
    public ButtonPlayGame buttonPlayGame = null!;
    public readonly UiSprite[] imageStars = new UiSprite[3];
    public SceneNode panelLock = null!, panelUnlock = null!;
    public UiLabel textLevel = null!;

    /// <summary>
    /// Sets every part both on and off, because a recycled row still carries the look of the level
    /// it showed before.
    /// </summary>
    public override void Refresh()
    {
        int gid = data.gid;
        buttonPlayGame.SetGID(gid);
        textLevel.Text = WorldMapRules.LevelText(gid);
        bool open = PlayerDataManager.Instance.CanPlayStage(gid);
        panelLock.SetActive(!open);
        panelUnlock.SetActive(open);
        int stars = PlayerDataManager.Instance.GetClearStar(gid);
        // With 2 stars the tests are 2 >= 1, 2 >= 2 and 2 >= 3, so the first two show and the
        // third hides.
        for (int i = 0; i < imageStars.Length; i++) imageStars[i].Node.SetActive(stars >= i + 1);
    }

    internal static SceneNode Build()
    {
        var n = new SceneNode("LevelBallScrollItem");
        // The row on the game's panel art, warmed to the list's sand colour.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = "Panel";
        bg.Type = SpriteType.Sliced;
        bg.Color = Color.FromHex("f3dcb8");
        bg.Width = 760;
        bg.Height = 120;
        bg.Depth = 3;
        // The list's own catcher moves with the content, so each row takes the wheel and drags for the list.
        n.AddComponent<UiCollider>();
        n.AddComponent<UiDragScrollView>();
        var item = n.AddComponent<LevelBallScrollItem>();
        item.textLevel = PopupParts.Label(n, "Level", new Vector3(-280, 0, 0), 180, 90, 54);
        item.textLevel.Depth = 5;
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneNode("Star" + i, n) { LocalPosition = new Vector3(-100 + i * 80, 0, 0) };
            var sp = s.AddComponent<UiSprite>();
            sp.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
            sp.Width = sp.Height = 70;
            sp.Depth = 5;
            item.imageStars[i] = sp;
        }
        // The play button and the lock text sit at the same spot, x 250; Refresh keeps exactly one
        // of their two parents active.
        item.panelUnlock = new SceneNode("Unlock", n);
        var play = PopupParts.Button(item.panelUnlock, "Play", PopupParts.Text("Popup_Lobby_Level_Start", "Play"), new Vector3(250, 0, 0), PopupParts.Yes);
        play.Node.GetComponent<UiSprite>()!.Depth = 5;
        play.Node.GetComponentInChildren<UiLabel>()!.Depth = 6;
        // The button covers part of the row, so it forwards drags too; otherwise a drag begun on
        // it would not move the list.
        play.Node.AddComponent<UiDragScrollView>();
        var bpg = play.Node.AddComponent<ButtonPlayGame>();
        bpg.button = play;
        play.OnClick.Add(bpg.OnClickPlay);
        item.buttonPlayGame = bpg;
        item.panelLock = new SceneNode("Lock", n);
        var lockLabel = PopupParts.Label(item.panelLock, "Locked", new Vector3(250, 0, 0), 240, 80, 40);
        LocalizingText.Show(lockLabel, PopupParts.Text("UI_Locked", "Locked"));
        lockLabel.Depth = 5;
        return n;
    }
}

/// <summary>The list of every level of the table, in table order, on the recycling list.</summary>
public sealed class LevelBallScroll : DynamicScroll<LevelBallData>
{
    public static readonly NodeBlueprint levelBallBlueprint = new("LevelBallScrollItem", LevelBallScrollItem.Build);
    private readonly List<LevelBallData> data = new();

    public void Fill()
    {
        data.Clear();
        foreach (int gid in MapDataManager.GetAllLevelGIDList()) data.Add(new LevelBallData(gid));
        // The cell size repeats the background's 760 by 120 from the row's Build; change them
        // together or rows overlap or leave gaps.
        SetScroll(data, levelBallBlueprint, new Vector2(760, 120));
    }
}

/// <summary>The level list popup: every level with its lock, its stars and a play button.</summary>
public sealed class PopupLevelList : Popup
{
    public const int ViewW = 800, ViewH = 900;
    public LevelBallScroll list = null!;

    /// <summary>The list's own clipped panel draws just above the popup's.</summary>
    private void KeepListAbove()
    {
        var p = list.view.Panel;
        // Runs every frame to follow changes of the popup's depth, but writes only when the value
        // differs.
        if (p.Depth != canvas.Depth + 1) p.Depth = canvas.Depth + 1;
    }

    protected override void Update() => KeepListAbove();

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupLevelList>("PopupLevelList", 900, 1160);
        var p = n.GetComponent<PopupLevelList>()!;
        PopupParts.Titled(n, PopupParts.Text("UI_Level_List", "Levels"));
        var close = PopupParts.Close(n);
        close.OnClick.Add(p.OnPopupClose);
        var viewNode = new SceneNode("List", n) { LocalPosition = new Vector3(0, -40, 0) };
        var panel = viewNode.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, ViewW, ViewH);
        var view = viewNode.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        var area = viewNode.AddComponent<UiWidget>();
        area.Width = ViewW;
        area.Height = ViewH;
        viewNode.AddComponent<UiCollider>();
        p.list = viewNode.AddComponent<LevelBallScroll>();
        p.list.view = view;
        // The viewport must match the clip region above, as both describe the same visible window.
        p.list.layout.viewport = new Vector2(ViewW, ViewH);
        p.list.layout.spacing_Y = 14;
        p.list.layout.padding_top = 10;
        p.list.layout.padding_bottom = 10;
        // The side paddings and the row width fill the view exactly: 20 + 760 + 20 = 800.
        p.list.layout.padding_left = 20;
        p.list.layout.padding_right = 20;
        return n;
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        // Sets the depth at once rather than leaving it to the next Update.
        KeepListAbove();
        // The table is read only while the list has no data; a later opening keeps that data and
        // just redraws locks and stars, which may have changed through play.
        if (list.dataList is null) list.Fill();
        else list.RefreshAllItem();
    }
}
