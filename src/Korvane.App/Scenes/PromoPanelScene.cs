using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// The promotion panel on its own, for looking at it until the quest popup carries it: with --server the entry and
/// icon come from the server's "/config/Brannock.json"; without one a sample entry with a generated icon is shown.
/// A click on "Try it" opens the link, pays the reward once and shows the reward popup.
/// </summary>
public static class PromoPanelScene
{
    public const string Name = "PromoPanel";
    public const string SampleIconUrl = "https://example.org/promo/icon.png";

    public static void Build(Scene scene)
    {
        _ = scene;
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Color.FromHex("2f4858");
        int ui = Layers.NameToLayer("UI");
        if (ui >= 0) cam.CullingMask = ~(1 << ui);

        Globals.Init();
        Currencies.Init();
        Currencies.SetNewGameData();

        var root = UiRoot.Create("PromoPanel");
        var title = Label(root.Node, "Title", "Quests", 64, new Vector3(0, 520, 0), 1200);
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.5f);
        var gems = Label(root.Node, "Gems", "", 44, new Vector3(0, 400, 0), 800);
        root.Node.AddComponent<GemCounter>().Label = gems;

        if (BackendEndpoints.IsOnline) BrannockManager.Init();
        else
        {
            BrannockManager.Config = new BrannockConfigData(SampleIconUrl, "https://example.org/promo", "Glimmer Garden");
            var icon = ArtRecipes.Render("PromoIcon", "chainItem", 256, 256, ArtParams.Parse("chain=Glimmerwing;tier=4;tiers=5;motif=orb"));
            BrannockManager.SetIconTexture(SampleIconUrl, Texture2D.FromPixels("PromoIcon", icon.Width, icon.Height, icon.Rgba));
        }
        var panel = BrannockPanel.Create(root.Node, new Vector3(0, 60, 0));
        root.Node.AddComponent<PanelRefresher>().Panel = panel;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, int width)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = size; l.Color = Color.White; l.Width = width; l.Height = size + 20; l.Depth = 2;
        return l;
    }

    /// <summary>Shows the gem balance, rewritten only when it changes.</summary>
    private sealed class GemCounter : Component
    {
        public UiLabel? Label;
        private int shown = -1;

        protected override void Update()
        {
            int gems = Currencies.Premium;
            if (gems == shown || Label is null) return;
            shown = gems;
            Label.Text = "Gems: " + gems.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows a fetched entry on the panel once it arrives (the quest popup does this when it opens).</summary>
    private sealed class PanelRefresher : Component
    {
        public BrannockPanel? Panel;
        private BrannockConfigData? shown;

        protected override void Update()
        {
            if (Panel is null || ReferenceEquals(BrannockManager.Config, shown)) return;
            shown = BrannockManager.Config;
            Panel.ShowInfo();
        }
    }
}
