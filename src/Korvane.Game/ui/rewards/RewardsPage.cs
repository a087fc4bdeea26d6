using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's reward entries: the reward popup with four rewards (coins, gems and two objects), a list of
/// eleven in pages, and a claim screen whose three claims fly into a store orb, beside a floating text and an
/// in-world bar over a sample object.
/// </summary>
public static class RewardsPage
{
    public const string RootName = "RewardsPage";

    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("reward-popup", "Reward popup", () => ShowRewards(FourRewards())),
        ("reward-pages", "Eleven rewards", () => ShowRewards(ElevenRewards())),
        ("reward-claim", "Claim to orb", () => OpenClaim()),
        ("reward-claim-all", "Claim all", () => { var orb = OpenClaim(); Tweens.DelayedCall(1f, () => ClaimAll(orb)); }),
    ];

    public static (List<string>, List<int>) FourRewards() =>
        ([GeneralRewardPopup.CoinIcon, GeneralRewardPopup.PremiumIcon, "Berry_3", "Pebble_2"], [250, 15, 1, 2]);

    public static (List<string>, List<int>) ElevenRewards()
    {
        var names = new List<string>();
        var counts = new List<int>();
        for (int i = 0; i < 11; i++) { names.Add((i % 3) switch { 0 => "Berry_" + (i % 6 + 1), 1 => "Pebble_" + (i % 5 + 1), _ => GeneralRewardPopup.CoinIcon }); counts.Add(i + 1); }
        return (names, counts);
    }

    public static GeneralRewardPopup? ShowRewards((List<string> Names, List<int> Counts) rewards) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, rewards.Names, rewards.Counts));

    /// <summary>A claim panel with three rewards, the orb they fly into, a floating text and a bar over a sample object.</summary>
    public static StoreOrb OpenClaim()
    {
        var old = Scenes.FindRoot(RootName);
        if (old is not null) SceneNode.Destroy(old);
        // The gallery's buttons step aside so the board side of the page shows.
        Scenes.FindRoot("PopupGalleryButtons")?.SetActive(false);
        var root = UiRoot.Create(RootName);
        root.CameraDepth = 20;
        var panel = new SceneNode("ClaimPanel", root.Node) { LocalPosition = new Vector3(260, 0, 0) };
        var frame = DialogTemplates.Sprite(panel, "Panel", Vector3.Zero, 900, 700, SpriteType.Sliced, 1);
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        DialogTemplates.Label(panel, "Title", 56, DialogTemplates.Ink, new Vector3(0, 280, 0), 800, 80).Text = "Daily tasks";
        var orb = StoreOrbTemplate.Build(root.Node, new Vector3(-700, -300, 0));
        string[] kinds = ["Berry_2", "Pebble_3", "Dreamflower_2"];
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            var y = 150 - i * 170;
            var cell = new SceneNode("Reward " + kind, panel) { LocalPosition = new Vector3(-220, y, 0) };
            var host = cell.AddComponent<UiSpriteHost>();
            host.Width = 130; host.Height = 130; host.Depth = 3;
            DrawnObject.CreateIcon_ForVitr(cell.AddComponent<Component_Vitr_DrawnObjectIcon>(), kind);
            var claim = DialogTemplates.Button(panel, "Claim " + kind, "Button_Green", new Vector3(160, y, 0), 300, 120, out var caption);
            caption.Text = "Claim";
            claim.OnClick.Add(() => Claim(orb, kind, cell));
        }

        // Over the board: a sample object with a floating text and a heal bar (a bare board holds the bar's root).
        if (!Board.Exists) new SceneNode("GalleryBoard").AddComponent<Board>();
        var sample = new SceneNode("SampleObject") { Position = new Vector3(-4f, -0.5f, 0) };
        var r = sample.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Berry_4");
        r.SortingLayerName = "Objects";
        sample.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var meter = new SceneNode("SampleMeter", sample).AddComponent<Component_ProgressMeter>().Init(sample, ProgressMeterTemplates.HealLand, 0, true, 0.2f);
        meter.CallOnUpdate((slider, label) => { slider.Value = 0.6f; if (label is not null) label.Text = " 30/50"; });
        FloatingText.CreateRavoviduPowerUpAtLocation(new Vector3(-4f, 0.6f, 0), 120, null, false);
        return orb;
    }

    /// <summary>Claims the three rewards of the panel at once: three icons fly side by side.</summary>
    public static void ClaimAll(StoreOrb orb)
    {
        if (Scenes.FindRoot(RootName)?.Find("ClaimPanel") is not { } panel) return;
        foreach (var cell in panel.Children.ToArray())
            if (cell.Name.StartsWith("Reward ", StringComparison.Ordinal)) Claim(orb, cell.Name["Reward ".Length..], cell);
    }

    /// <summary>
    /// One claim: the reward's icon flies into the orb (a real screen also hands it to the orb's container, when a camp
    /// board with room is up: opened over the gallery after the camp has gone, the board left has no cells to drop on).
    /// </summary>
    public static void Claim(StoreOrb orb, string kind, SceneNode from)
    {
        if (DrawnObject.CurrentBoard is { } board && board.EmptyLivingCellsCount() > 0 && MatchObjectDefinition.Definitions.ContainsKey(kind))
            orb.AddThings(kind, from, false, "Loot_Rucksack_1_Root", true);
        else orb.PreviewFlight(kind, from);
    }
}
