using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>
/// The name under a reward's or an offer's picture stays readable with the longest egg names the game ships (the
/// Turkish ones): two lines at most in its band, never drawn under 11 pixels at 720 lines (22 units of the 1440-unit
/// interface), and clear of the cell's button.
/// </summary>
public sealed class RewardCellNameTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>The least font size a name may be drawn at in a cell drawn at full size.</summary>
    private const float Least = 22;

    public static TheoryData<string> Cells() => new() { "chest", "prize", "shop", "bring-home" };

    private static (UiLabel Name, SceneNode Cell) Build(string cell)
    {
        var parent = new SceneNode("Cells");
        switch (cell)
        {
            case "chest":
                ObjectScreenTemplates.RegisterAll();
                var item = Templates.Instantiate(ChestPopupTemplates.CellTemplate, parent)!.GetComponent<TreasureChestItem>()!;
                return (item.label!, item.Node);
            case "prize":
                var card = Component_SurpriseRouletteBookItem.Build(parent, 0, 10);
                return (card.nameLabel!, card.Node);
            case "shop":
                Component_Vitr_ShopMenu_Scroll_Item.RegisterTemplate();
                var shop = Templates.Instantiate(Component_Vitr_ShopMenu_Scroll_Item.Template, parent)!.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>()!;
                return (shop.nameLabel!, shop.Node);
            default:
                var home = Component_Vitr_BringHomeMenuItem.Build(parent, "Item");
                return (home.m_labelName!, home.Node);
        }
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_long_egg_name_wraps_and_stays_readable(string cell)
    {
        var (name, node) = Build(cell);
        foreach (var text in (string[])["Glimmerwing yumurtaları", "Mücevherli yumurtalar", "Glimmerwing-Eier"])
        {
            name.Text = text;
            var layout = name.Layout;
            Assert.False(layout.Truncated, $"{cell}: '{text}' is cut");
            Assert.True(layout.LineCount <= 2, $"{cell}: '{text}' takes {layout.LineCount} lines");
            Assert.True(layout.FontSize >= Least - 0.01f, $"{cell}: '{text}' is drawn at {layout.FontSize}, under {Least}");
        }
        if (cell == "shop")
        {
            var button = node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>()!.buyButton!.GetComponent<UiSprite>()!;
            float nameBottom = name.Node.LocalPosition.Y - name.Height / 2f, buttonTop = button.Node.LocalPosition.Y + button.Height / 2f;
            Assert.True(nameBottom >= buttonTop - 0.5f, $"the name's band reaches {nameBottom}, over the buy button's top {buttonTop}");
        }
    }
}
