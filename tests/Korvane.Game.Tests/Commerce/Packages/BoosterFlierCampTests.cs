using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Commerce.Packages;

/// <summary>The energy booster's flier in the real camp: drawn with its pack and time, picked and clicked, gone when bought.</summary>
public sealed class BoosterFlierCampTests : CampSessionTest
{
    [Fact]
    public void The_offer_sends_a_drawn_flier_a_click_on_it_shows_its_pack_and_buying_it_takes_the_flier_away()
    {
        var shown = new List<CardPointPackageDefinition>();
        using var host = StartCamp(out var session);
        PackageConfigureManger.ShowPopup = shown.Add;
        PackageConfigureManger.LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(PackageConfigureManger.k_TableName));
        PackageConfigureManger.RegistedVersion = static () => PackageConfigureManger.AppVersion;
        PackageConfigureManger.InitializeEBPack();
        Assert.Equal(0, PackageConfigureManger.TotalDays);                // a new player is on booster day 0
        Assert.NotNull(PackageConfigureManger.CurrentEBPack);
        var pack = PackageConfigureManger.CurrentEBPack!;

        PackageConfigureManger.Debug_SkipEBRefreshTime();
        PackageConfigureManger.TriggerEBPack();
        host.Step(3);
        var flier = PackageConfigureManger.CurrentEBFlyDics[pack.GemSaveID];
        Assert.Same(flier, PackageConfigureManger.CurrentEBFly);
        var fly = flier.GetComponent<Component_EnergeBooster_Fly>()!;
        Assert.Same(pack, fly.m_EBPack);
        Assert.IsType<SpriteRenderer>(flier.Node.Find("Sprite")!.GetComponent<SpriteRenderer>());
        Assert.NotNull(flier.Node.Find("Sprite")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Matches(@"^\d", fly.time!.Text);                          // the time left is written under it
        Assert.NotNull(fly.m_targetObj);                                  // the first reward rides on it

        // It drifts right, and a click on it opens its own pack with its own end time.
        float x = flier.X;
        host.StepSeconds(1);
        Assert.True(flier.X > x);
        PackageConfigureManger.CurrentEBFly = null;
        session.Camera.CenterAt(flier.X, flier.Y + 0.75f);
        host.Step(2);
        var at = Screen(new System.Numerics.Vector2(flier.X, flier.Y + 0.75f));
        Assert.Same(flier, MasterObjectMover.PickBoardObject(at));
        shown.Clear();
        host.Pointer.Tap(at);
        host.Step(3);
        Assert.Same(flier, PackageConfigureManger.CurrentEBFly);
        var popup = Assert.Single(shown);
        Assert.Equal(PackageType.EnergeBooster, popup.Type);
        Assert.Same(pack, popup.Package);
        Assert.Equal(fly.CountDown(), popup.EndTime);

        // Bought (through its product id alone): the flier goes and is no longer picked.
        var handed = new List<IReadOnlyList<MultiRewards>>();
        PackageConfigureManger.HandOut = handed.Add;
        PackageConfigureManger.CurrentEBFly = null;
        Assert.True(PackageConfigureManger.AssignCardPointPackageRewards(PackageType.EnergeBooster, PremiumCurrencyPackDefinition.DefinitionMap[pack.GemSaveID]));
        Assert.Single(handed);
        host.Step(3);
        Assert.False(PackageConfigureManger.CurrentEBFlyDics.ContainsKey(pack.GemSaveID));
        Assert.Null(PackageConfigureManger.CurrentEBFly);
        Assert.True(flier.IsDestroyed || flier.MatchState == MatchStateID.Death);
        Assert.Null(EnergeBoosterFlier.PickAt(new System.Numerics.Vector2(flier.X, flier.Y + 0.75f)));
    }
}
