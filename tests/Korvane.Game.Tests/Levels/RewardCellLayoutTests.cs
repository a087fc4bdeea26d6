/*
 * Builds each kind of reward cell under a bare parent node and checks where its picture and count
 * sit, from widget rectangles alone. Build turns a name from Cells into the cell's root, icon node
 * and count label, plus the claim button for some kinds. In then moves each rectangle into the
 * cell's own frame, so that they can be compared directly. The theory runs once per name, so a new
 * kind needs both an entry in Cells and a case in Build.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// Reward cells that show a picture and how many of it: the count is read under the picture, inside the cell, and
/// clear of the cell's claim button; never over the art.
/// </summary>
public sealed class RewardCellLayoutTests : FrameworkTest
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so each row gets its own host. Being a field
    /// initialiser, this runs before the base class's constructor.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A name that has no case of its own in Build falls to the default branch, which only
    /// understands "pass-slot-" followed by a whole number.
    /// </summary>
    public static TheoryData<string> Cells => ["level-up", "daily-chest", "seven-day-sign-in", "seven-day-sign-in-last", "month-sign-in", "growth-fund", "seven-day-task", "seven-day-task-milestone", "big-pass", "small-pass", "small-pass-gift", "pass-slot-160", "pass-slot-90"];

    /// <summary>The cell's root, its icon holder and its count label, as built for the screen.</summary>
    private static (SceneNode Cell, SceneNode Icon, UiLabel Count, SceneNode? Claim) Build(string kind, SceneNode parent)
    {
        switch (kind)
        {
            case "level-up":
            {
                var c = LevelUpView.BuildRewardCell(parent, "Coin_2");
                return (c.Node, c.m_drawnIcon_main!.Node, c._rewardCount!, null);
            }
            case "daily-chest":
            {
                var c = Component_Kesh_ModalDailyChestRewardItem.Build(parent, 0, Vector3.Zero, 150, 130);
                return (c.Node, c.icon!.Node, c.count!, null);
            }
            case "seven-day-sign-in" or "seven-day-sign-in-last":
            {
                // The suffix picks day 7 with sizes 300 and 620; without it the cell is day 1 with
                // 260 and 300.
                bool last = kind.EndsWith("last", StringComparison.Ordinal);
                var c = SevenDaySignInItem.Build(parent, last ? 7 : 1, Vector3.Zero, last ? 300 : 260, last ? 620 : 300, () => { });
                return (c.Node, c._mainIcon!.Node, c._rewardNumLabel!, c._claimButton!.Node);
            }
            case "month-sign-in":
            {
                var c = MonthDaySignInItem.Build(parent, "Day1", Vector3.Zero, MonthDaySignInPage.CellW, MonthDaySignInPage.CellH, _ => { });
                return (c.Node, c._mainIcon!.Node, c._rewardNumLabel!, null);
            }
            case "growth-fund":
            {
                var c = GrowthRrewardSmallCell.Build(parent, "Free", Vector3.Zero, false);
                return (c.Node, c.RewardIcon!.Node, c.Amount!, null);
            }
            case "seven-day-task":
            {
                var c = SevenDayTaskCell.Build(parent, 0, Vector3.Zero);
                return (c.Node, c.Reward!.ObjectIcon!.Node, c.RewardCountLabel!, c.ClaimButton!.Node);
            }
            case "seven-day-task-milestone":
            {
                var c = SevenDayTaskReward.Build(parent, 0, Vector3.Zero);
                return (c.Node, c._rewardIcon!.ObjectIcon!.Node, c._countLabel!, null);
            }
            case "big-pass":
            {
                var c = BigPassCheckRewardIcon.Build(parent, "FreeReward", Vector3.Zero, null!, false);
                return (c.Node, c.RewardIcon!.Node, c.Amount!, c.ClaimButton!.Node);
            }
            case "small-pass":
            {
                var c = SmallPassChceckRewardIcon.Build(parent, "FreeReward", Vector3.Zero, null, false);
                return (c.Node, c.RewardIcon!.Node, c.Amount!, c.ClaimButton!.Node);
            }
            case "small-pass-gift":
            {
                var c = SmallPassCheckGiftRewardItem.Build(parent, 0, Vector3.Zero);
                return (c.Node, c._rewardIcon!.Node, c._rewardCount!, null);
            }
            default:
            {
                // Cutting the ten characters of the prefix leaves the size, so "pass-slot-160"
                // parses to 160. An unknown kind also lands here and throws.
                var c = PassRewardSlot.Build(parent, "Slot", Vector3.Zero, int.Parse(kind["pass-slot-".Length..], System.Globalization.CultureInfo.InvariantCulture));
                return (c.Node, c.RewardIcon!.Node, c.Amount!, null);
            }
        }
    }

    /// <summary>A widget's rectangle in the cell's own units (the cell's children are not scaled).</summary>
    private static RectF In(SceneNode cell, SceneNode node)
    {
        var widget = node.GetComponent<Widget>()!;
        var at = Vector3.Zero;
        // The sum stops short of the cell, whose own position must not count. An icon at (0, 20)
        // in a holder at (5, 0) gives (5, 20). Only positions are added, so a scaled or rotated
        // holder between the two would give a wrong rectangle.
        for (var n = node; n is not null && n != cell; n = n.Parent) at += n.LocalPosition;
        var r = widget.LocalRect;
        return r with { X = r.X + at.X, Y = r.Y + at.Y };
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_count_lies_under_the_picture_inside_the_cell_and_clear_of_its_claim_button(string kind)
    {
        var root = new SceneNode("Parent");
        var (cell, icon, count, claim) = Build(kind, root);
        // The first sprite found in the cell serves as its frame, so the background has to come
        // before the icon in that search.
        var back = cell.GetComponentInChildren<UiSprite>(true)!;
        var frame = In(cell, back.Node);
        var picture = In(cell, icon);
        var number = In(cell, count.Node);

        Assert.False(picture.Overlaps(number), $"{kind}: the count {number} lies over the picture {picture}");
        // Y grows upwards, so "under" means that the count's top edge is at or below the picture's
        // bottom edge; touching is allowed.
        Assert.True(number.YMax <= picture.YMin, $"{kind}: the count {number} is not under the picture {picture}");
        // Measured against the shorter side: a frame of 150 by 130 needs a picture at least 52
        // wide.
        Assert.True(picture.Width >= MathF.Min(frame.Width, frame.Height) * 0.4f, $"{kind}: the picture {picture} shrank to under two fifths of its cell {frame}");
        Assert.True(number.Height >= count.FontSize, $"{kind}: the count's band {number} is lower than its text");
        foreach (var r in new[] { picture, number })
            Assert.True(r.XMin >= frame.XMin && r.XMax <= frame.XMax && r.YMin >= frame.YMin && r.YMax <= frame.YMax, $"{kind}: {r} leaves the cell {frame}");
        if (claim is not null)
        {
            var button = In(cell, claim);
            Assert.False(button.Overlaps(number) || button.Overlaps(picture), $"{kind}: the claim button {button} covers the count {number} or the picture {picture}");
        }
    }
}
