using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>The prototype farm of a stage: its name, crop, reward and level, set on the panel.</summary>
public sealed class FarmOnStageData
{
    public string farmName = "";
    public string cropName = "";
    public int rewardCoin;
    public int needLevel;
}

/// <summary>
/// The prototype farm panel of the stage (developer tools only): it tells whether its farm is open at the player's
/// cleared level, and pays its reward on every harvest while open.
/// </summary>
public sealed class FarmOnStage : Component
{
    public UiLabel txtDescription = null!;
    public FarmOnStageData farmStageData = new();
    public bool isOpen;
    private IDisposable? levelSub, sheepSub;

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public static FarmOnStage Build(SceneNode parent, Vector3 at, FarmOnStageData data)
    {
        var n = new SceneNode("FarmOnStage", parent) { LocalPosition = at, Layer = parent.Layer };
        var f = n.AddComponent<FarmOnStage>();
        f.farmStageData = data;
        f.txtDescription = global::Zarvo.Korvane.TileScreens.Label(n, "Description", "", Vector3.Zero, 520, 220, 30, Color.White);
        return f;
    }

    /// <summary>The prototype panel of the first farm row, at the farm screen's bottom left.</summary>
    public static void AttachTo(UIFarmAreaMain screen)
    {
        if (FarmDataManager.Instance.specFarms.Count == 0) return;
        var row = FarmDataManager.Instance.specFarms[0];
        var data = new FarmOnStageData { farmName = row.farmName, cropName = row.cropName, rewardCoin = row.rewardCoin, needLevel = row.endLevel };
        var panel = Build(screen.Node, new Vector3(-UIFarmAreaMain.Width / 2f + 560, -UIFarmAreaMain.Height / 2f + 66, 0), data);
        panel.txtDescription.FontSize = 22;
        panel.txtDescription.Height = 116;
        panel.txtDescription.Color = PopupParts.Ink;
        panel.txtDescription.Depth = 50;
    }

    protected override void Start()
    {
        levelSub = TileMessageBroker.Receive<ChangeUserLevel>().Subscribe(this, static (_, self) => self.Check());
        sheepSub = TileMessageBroker.Receive<SheepStartMessage>().Subscribe(this, static (_, self) => self.Pay());
        Check();
    }

    protected override void OnDestroy()
    {
        levelSub?.Dispose();
        sheepSub?.Dispose();
    }

    public void Check()
    {
        var d = farmStageData;
        isOpen = d.needLevel <= Pd.GetMaxStage();
        txtDescription.Text = "FarmName: " + d.farmName + " \nCrop: " + d.cropName + "\n"
            + string.Format(CultureInfo.InvariantCulture, "Reward Coin: {0}\n", d.rewardCoin)
            + string.Format(CultureInfo.InvariantCulture, "Open or not: {0}", isOpen ? "True" : "False");
    }

    public void Pay()
    {
        if (isOpen) Pd.GainCoin(farmStageData.rewardCoin, true, GainSource.Sheep);
    }
}

/// <summary>The scroll list's example data: an empty record.</summary>
public sealed class ScrollDataExample;

/// <summary>The scroll list over the example data, adding nothing to the list.</summary>
public sealed class DynamicScrollExample : DynamicScroll<ScrollDataExample>;
