/*
 * Opens the detail card over a running camp and checks which of its four layouts is shown and what
 * that layout contains. Most card checks go through Open, which uses the game's own entry point
 * and takes the card from the head of the popup manager; the close test shows a definition itself
 * so that it can attach a callback. The text, level and sprite rules are static methods on the
 * view and are tested without a host. Dispose closes leftover popups while the camp still exists.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The detail card of an object kind over the real camp: its four layouts, its level, its markup and its close action.</summary>
public sealed class DetailCardTests : CampSessionTest
{
    public override void Dispose()
    {
        // Closes the head popup until none is left. The limit of 8 keeps a popup that stays at the
        // head from looping forever, and the Exists check covers tests that started no camp.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        base.Dispose();
    }

    private static DrawnobjectDetailView Open(string name, bool kesh)
    {
        Assert.True(Game.ShowInfoForBonusItem(name, 1, 0, false, kesh));
        return Assert.IsType<DrawnobjectDetailView>(PopupManager.Instance!.GetPopup()!.Popup);
    }

    [Theory]
    [InlineData("Mossback_Nest", false)]
    [InlineData("Mossback_Nest", true)]
    [InlineData("Mossback_Egg", false)]
    [InlineData("Mossback_Egg", true)]
    [InlineData("Pebble_3", false)]
    [InlineData("Pebble_3", true)]
    [InlineData("Mossback_2", false)]
    [InlineData("Mossback_2", true)]
    public void Each_layout_shows_the_level_except_for_nests_and_eggs(string name, bool kesh)
    {
        using var host = StartCamp(out _);
        var card = Open(name, kesh);
        host.Step(2);
        var kind = MatchObjectDefinition.Definitions[name];
        bool creature = kind.IsAMonsterDef;
        var shown = card.Shown!;
        // Two choices pick the layout: kesh takes canvas over toolkit, and a monster definition
        // takes the monster variant over the base one. A non-monster with kesh true, for example,
        // must show CanvasBase.
        Assert.Same(kesh ? creature ? card.CanvasMonster : card.CanvasBase : creature ? card.ToolkitMonster : card.ToolkitBase, shown);
        Assert.True(shown.Panel!.ActiveSelf);
        // The other three panels must be off, or two layouts would be drawn over each other.
        Assert.Equal(1, new[] { card.ToolkitBase, card.ToolkitMonster, card.CanvasBase, card.CanvasMonster }.Count(l => l.Panel!.ActiveSelf));
        // The rule is read from the name's ending, so Mossback_2 and Pebble_3 expect a level while
        // Mossback_Nest and Mossback_Egg expect both label and icon hidden.
        bool level = !name.EndsWith("_Nest", StringComparison.Ordinal) && !name.EndsWith("_Egg", StringComparison.Ordinal);
        Assert.Equal(level, shown.levelLabel!.Node.ActiveSelf);
        Assert.Equal(level, shown.levelIcon!.Node.ActiveSelf);
        Assert.Equal(kind.Name, shown.nameLabel!.Text);
        if (creature) Assert.Equal(":" + ((MonsterDefinition)kind).WorkCapacity, shown.energyLabel!.Text);
        Assert.NotNull(shown.rarityBackGround!.Sprite);
    }

    [Fact]
    public void The_toolkit_creature_layout_reads_Lv_with_a_space_and_the_others_without()
    {
        // A bare definition is enough, since the text depends only on the visible level and the
        // two flags. Level 0 means no level is shown.
        var kind = new MatchObjectDefinition { VisibleLevel = 5 };
        Assert.Equal("Lv 5", DrawnobjectDetailView.LevelText(kind, isKesh: false, creature: true));
        Assert.Equal("Lv5", DrawnobjectDetailView.LevelText(kind, isKesh: false, creature: false));
        Assert.Equal("Lv5", DrawnobjectDetailView.LevelText(kind, isKesh: true, creature: true));
        Assert.Equal("Lv5", DrawnobjectDetailView.LevelText(kind, isKesh: true, creature: false));
        Assert.False(DrawnobjectDetailView.ShowsLevel(new MatchObjectDefinition { VisibleLevel = 0 }));
    }

    /// <summary>
    /// A colour tag needs exactly six hex digits: ff00zz has letters outside hex and 12345 is one
    /// short, so both stay as text. [c] and [/c] are dropped, and [-] is converted on its own,
    /// whatever came before it.
    /// </summary>
    [Theory]
    [InlineData("[c][ff0000]Hot[-][/c]", "<color=#ff0000>Hot</color>")]
    [InlineData("Two [3A9D04]green[-] leaves", "Two <color=#3A9D04>green</color> leaves")]
    [InlineData("Press [E] to open [a] box", "Press [E] to open [a] box")]          // brackets that are no colour stay
    [InlineData("[ff00zz]odd[-] and [12345]", "[ff00zz]odd</color> and [12345]")]
    [InlineData("", "")]
    public void The_canvas_layout_turns_only_colour_tags_into_rich_text(string toolkit, string rich) =>
        Assert.Equal(rich, DrawnobjectDetailView.OnConversionContent(toolkit));

    [Fact]
    public void A_rarity_sprite_missing_from_its_list_falls_back_to_the_first()
    {
        var a = new Sprite("A", Texture2D.FromPixels("A", 1, 1, new byte[4]));
        var b = new Sprite("B", Texture2D.FromPixels("B", 1, 1, new byte[4]));
        var list = new List<Sprite> { a, b };
        // The match is by sprite name, so B is found in second place. An unknown name gives the
        // first entry, and an empty list gives null because there is no first entry.
        Assert.Same(b, DrawnobjectDetailView.OnGetAssignSprite("B", list));
        Assert.Same(a, DrawnobjectDetailView.OnGetAssignSprite("Missing", list));
        Assert.Null(DrawnobjectDetailView.OnGetAssignSprite("B", new List<Sprite>()));
    }

    [Fact]
    public void Closing_the_card_runs_its_close_action_once_and_an_unknown_name_is_reported()
    {
        using var host = StartCamp(out _);
        var calls = new List<bool>();
        var def = new DrawnobjectDetailViewDef("Pebble_3").OnCallBack(calls.Add);
        PopupManager.Instance!.ShowPopup(def, PopupAdditionMode.STACK);
        host.Step(2);
        var card = Assert.IsType<DrawnobjectDetailView>(PopupManager.Instance.GetPopup()!.Popup);
        card.OnClickClose();
        // The second click comes before any step, while the card may still be closing; the list
        // must hold a single true, not two.
        card.OnClickClose();
        host.Step(2);
        Assert.Equal(new[] { true }, calls);

        // An unknown kind returns false and leaves a log entry.
        Assert.False(Game.ShowInfoForBonusItem("No_Such_Kind", 1, 0, false));
        Assert.Contains(host.Log, e => e.Message.Contains("Cannot find Definition for item: No_Such_Kind", StringComparison.Ordinal));
    }
}
