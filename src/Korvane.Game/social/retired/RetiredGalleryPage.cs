/*
 * Opens two stand-alone screens from the popup gallery, each under its own UiRoot with a dimmed
 * backdrop. Entries is the list the gallery can offer; ShowShop and ShowLeaderboard build their
 * nodes with Root and Text, assign them to the components' fields, and only then call Show or
 * Init, because those skip fields that are null. The shop reads and changes the static Currencies,
 * so prices, caps and amounts outlive the page. Each Close button destroys its root and with it
 * the whole screen.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of the retired competition screens that still work: the booster shop with a wallet
/// line, and the leaderboard frame with its tier reward rows and the lives label.
/// </summary>
public static class RetiredGalleryPage
{
    public const string ShopRootName = "RetiredBoosterShop", BoardRootName = "RetiredLeaderboard";

    /// <summary>
    /// The lambdas drop the component that each method returns, which an Action cannot carry.
    /// </summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("booster-shop", "Booster shop", () => ShowShop()),
        ("leaderboard", "Leaderboard", () => ShowLeaderboard()),
    ];

    /// <summary>
    /// The order matters: ShowShop stores nodes by this index and then assigns 0 to the shovel
    /// fields, 1 to the bomb fields and 2 to the swapper fields.
    /// </summary>
    private static readonly (VxBoosterType Type, string Name)[] boosters =
        [(VxBoosterType.ShovelSelected, "Shovel"), (VxBoosterType.BombSelected, "Bomb"), (VxBoosterType.SwapperSelected, "Swapper")];

    /// <summary>
    /// Makes a new root on each call; depth is added to the dialogs' panel depth, so 60 puts the
    /// page above an ordinary dialog.
    /// </summary>
    private static UiRoot Root(string name, int depth)
    {
        var root = UiRoot.Create(name);
        root.Node.AddComponent<UiPanel>().Depth = DialogTemplates.PanelDepth + depth;
        var dim = DialogTemplates.Sprite(root.Node, "Panel", Vector3.Zero, 4000, 3000, SpriteType.Simple, 0);
        dim.Color = new Color(0, 0, 0, 0.5f);
        // The backdrop's collider takes the clicks that miss the page, so they do not reach what
        // lies behind it.
        dim.Node.AddComponent<UiCollider>();
        return root;
    }

    /// <summary>
    /// A label that shows its text literally, since markup is off. Its box is 30 higher than the
    /// font size, and depth 12 keeps it above the panel sprites at 2 and 4.
    /// </summary>
    private static UiLabel Text(SceneNode parent, string name, string text, int size, Vector3 at, Color color, int w = 900)
    {
        var l = DialogTemplates.Label(parent, name, size, color, at, w, size + 30);
        l.Markup = MarkupDialect.None;
        l.Text = text;
        l.Depth = 12;
        return l;
    }

    /// <summary>
    /// The gallery runs without the game's data: it gives the shop sample prices, booster caps and a purse of gems
    /// when none are loaded, so the offers can be bought.
    /// </summary>
    private static void SampleWallet()
    {
        // Two zero shovel prices are taken to mean that no prices are loaded, and then all six are
        // replaced; if either is set, none is touched.
        if (Currencies.k_PremiumCostShovel == 0 && Currencies.k_PremiumCostBundleShovel == 0)
        {
            (Currencies.k_PremiumCostShovel, Currencies.k_PremiumCostBomb, Currencies.k_PremiumCostSwapper) = (10, 12, 15);
            (Currencies.k_PremiumCostBundleShovel, Currencies.k_PremiumCostBundleBomb, Currencies.k_PremiumCostBundleSwapper) = (40, 50, 60);
        }
        // Each booster is checked by itself, so a cap that is already known stays as it is.
        foreach (var id in new[] { CurrencyID.Booster_Shovel, CurrencyID.Booster_Bomb, CurrencyID.Booster_Swapper })
            if (!Currencies.CheckCurrencyCapContainsKey(id)) Currencies.ForceSetCurrencyCap(id, Globals.k_boosterBaseStorage);
        // The purse is filled only while gems have no cap. Setting the cap here also stops a later
        // opening from refilling it. At the sample prices, 120 gems buy three shovel bundles at
        // 40, if the booster cap allows it.
        if (!Currencies.CheckCurrencyCapContainsKey(CurrencyID.Premium))
        {
            Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 10_000);
            Currencies.SetCurrencyAmount(CurrencyID.Premium, 120, true);
        }
    }

    public static Component_Vitr_Modal_BoosterShop ShowShop()
    {
        // Must come before shop.Show, which copies the prices into the labels.
        SampleWallet();
        var root = Root(ShopRootName, 60);
        var wallet = Text(root.Node, "Wallet", "", 40, new Vector3(0, 500, 0), Color.White, 1800);
        var window = new SceneNode("BoosterShopWindow", root.Node);
        DialogTemplates.Sprite(window, "Panel", Vector3.Zero, 1100, 760, SpriteType.Sliced, 2).Node.AddComponent<UiCollider>();
        // The component sits on the root but hides the window through m_transitioner. A purchase
        // attempt ends in ClosePopup, so the window goes while the wallet line and the booster
        // buttons, children of the root, stay to show the outcome and reopen it.
        var shop = root.Node.AddComponent<Component_Vitr_Modal_BoosterShop>();
        shop.m_transitioner = window;
        var ink = DialogTemplates.Ink;
        var heads = new SceneNode?[3];
        var descs = new SceneNode?[3];
        var ones = new SceneNode?[3];
        var bundles = new SceneNode?[3];
        // The three boosters' nodes are stacked at the same positions and all start active; the
        // Show call at the end leaves one set visible.
        for (int i = 0; i < 3; i++)
        {
            var (type, name) = boosters[i];
            heads[i] = Text(window, "Header" + name, name + " booster", 64, new Vector3(0, 290, 0), ink).Node;
            descs[i] = Text(window, "Description" + name, name switch
            {
                "Shovel" => "Digs one object out of the board.",
                "Bomb" => "Clears the objects around a cell.",
                _ => "Swaps two objects on the board.",
            }, 38, new Vector3(0, 180, 0), ink).Node;
            ones[i] = DialogTemplates.Button(window, "One" + name, "Button_Blue", new Vector3(-260, -60, 0), 440, 130, out var c1).Node;
            c1.Markup = MarkupDialect.None; c1.Text = "Buy 1";
            // The purchase runs first, because Report reads the LastOutcome and the amounts that
            // it leaves behind.
            ones[i]!.GetComponent<UiButton>()!.OnClick.Add(() => { shop.OnPurchaseSingleClicked(); Report(shop, wallet); });
            bundles[i] = DialogTemplates.Button(window, "Bundle" + name, "Button_Green", new Vector3(260, -60, 0), 440, 130, out var c5).Node;
            c5.Markup = MarkupDialect.None; c5.Text = "Buy 5";
            bundles[i]!.GetComponent<UiButton>()!.OnClick.Add(() => { shop.OnPurchaseBundleClicked(); Report(shop, wallet); });
        }
        (shop.headerShovel, shop.headerBomb, shop.headerSwapper) = (heads[0], heads[1], heads[2]);
        (shop.descriptionShovel, shop.descriptionBomb, shop.descriptionSwapper) = (descs[0], descs[1], descs[2]);
        (shop.shovelOne, shop.bombOne, shop.swapperOne) = (ones[0], ones[1], ones[2]);
        (shop.shovelBundle, shop.bombBundle, shop.swapperBundle) = (bundles[0], bundles[1], bundles[2]);
        // One pair of cost labels serves all three boosters; Show rewrites the numbers for the
        // selected one.
        shop.labelCostOfOne = Text(window, "CostOfOne", "", 40, new Vector3(-260, -170, 0), ink, 400);
        shop.labelCostOfBundle = Text(window, "CostOfBundle", "", 40, new Vector3(260, -170, 0), ink, 400);
        Text(window, "Gems", "gems each offer", 30, new Vector3(0, -240, 0), ink, 600);
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own booster.
            var type = boosters[i].Type;
            // Placed at x -520, -160 and 200, below the window's lower edge at -380, so the
            // buttons stay clear of it.
            WorldMapScene.Button(root.Node, boosters[i].Name, "Button_Orange", new Vector3(-520 + i * 360, -520, 0), () => { shop.Show(type); Report(shop, wallet); })
                .Node.LocalScale = new Vector3(0.62f, 0.62f, 1);
        }
        WorldMapScene.Button(root.Node, "Close", "Button_Blue", new Vector3(700, -520, 0), () => SceneNode.Destroy(root.Node)).Node.LocalScale = new Vector3(0.62f, 0.62f, 1);
        shop.Show(VxBoosterType.ShovelSelected);
        Report(shop, wallet);
        return shop;
    }

    /// <summary>
    /// Rewrites the whole wallet line. LastOutcome is empty until the first purchase attempt, so
    /// the last part is left out till then; it stays when another booster is chosen.
    /// </summary>
    private static void Report(Component_Vitr_Modal_BoosterShop shop, UiLabel wallet) =>
        wallet.Text = $"Gems {Currencies.GetCurrencyAmount(CurrencyID.Premium)} · Shovels {Currencies.GetCurrencyAmount(CurrencyID.Booster_Shovel)} · "
            + $"Bombs {Currencies.GetCurrencyAmount(CurrencyID.Booster_Bomb)} · Swappers {Currencies.GetCurrencyAmount(CurrencyID.Booster_Swapper)}"
            + (shop.LastOutcome.Length > 0 ? " — last purchase: " + shop.LastOutcome : "");

    public static VxCompetitionLeaderboardModal ShowLeaderboard()
    {
        var root = Root(BoardRootName, 60);
        var window = new SceneNode("LeaderboardWindow", root.Node);
        DialogTemplates.Sprite(window, "Panel", Vector3.Zero, 1200, 1000, SpriteType.Sliced, 2).Node.AddComponent<UiCollider>();
        // With m_transitioner left null, Show and Hide switch this window node itself.
        var modal = window.AddComponent<VxCompetitionLeaderboardModal>();
        Text(window, "Title", "Leaderboard rewards", 60, new Vector3(0, 420, 0), DialogTemplates.Ink);
        string reward = FirstDefinition();
        for (int level = 0; level < 5; level++)
        {
            // Rows sit at 270, 140, 10, -120 and -250; a step of 130 with panels 110 high leaves
            // 20 between them.
            var row = new SceneNode("RewardRow" + level, window) { LocalPosition = new Vector3(0, 270 - level * 130, 0) };
            DialogTemplates.Sprite(row, "Panel", Vector3.Zero, 1000, 110, SpriteType.Sliced, 4).Color = new Color(0.92f, 0.88f, 0.8f);
            var item = row.AddComponent<Component_Vitr_CompetitionWelcomeRewardItem>();
            item.HeaderLabel = Text(row, "Tier", "", 40, new Vector3(-330, 0, 0), DialogTemplates.Ink, 300);
            item.rewardDescription = Text(row, "Reward", "", 36, new Vector3(80, 0, 0), DialogTemplates.Ink, 460);
            item.itemCountText = Text(row, "Count", "", 40, new Vector3(400, 0, 0), DialogTemplates.Ink, 160);
            // The count falls as the tier does: level 0 shows the Diamond term with "X5", level 4
            // the Bronze term with "X1". The icon and header sprites are left null, which the row
            // skips.
            item.InitForEventOver(reward, 5 - level, level, level);
        }
        var lives = new SceneNode("Lives", window) { LocalPosition = new Vector3(-300, -400, 0) };
        Text(lives, "Caption", "Lives", 40, new Vector3(-120, 0, 0), DialogTemplates.Ink, 200);
        // The value starts empty; the component's Update fills it on its first run with a label,
        // and after that when the number of lives changes.
        lives.AddComponent<Currency_Lives>().label = Text(lives, "Value", "", 44, new Vector3(40, 0, 0), DialogTemplates.Ink, 120);
        WorldMapScene.Button(root.Node, "Close", "Button_Blue", new Vector3(300, -400, 0), () =>
        {
            // Hides the window before the root is destroyed, as CloseWindow does nothing for a
            // destroyed instance.
            VxCompetitionLeaderboardModal.CloseWindow();
            SceneNode.Destroy(root.Node);
        }).Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        // Show ignores its key, so this text selects nothing.
        modal.Show("gallery");
        return modal;
    }

    /// <summary>
    /// Returns whichever key comes first. Without definitions it returns "Reward", which the row
    /// then prints as it stands because the lookup finds no name for it.
    /// </summary>
    private static string FirstDefinition()
    {
        foreach (var key in MatchObjectDefinition.Definitions.Keys) return key;
        return "Reward";
    }
}
