using System.Text.Json.Nodes;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane.Tests.Services.ABTest;

/// <summary>An AB-test service that answers with a fixed assignment, for tests of the features that read one.</summary>
public sealed class FixedABTestService(ABTestInstanceData? test) : IABTestService
{
    public ABTestInstanceData? Test = test;

    /// <summary>Registers a service holding an accepted assignment with this slug and variant data (fresh container).</summary>
    public static FixedABTestService Install(string slug, string variantJson, string variantKey = "v1")
    {
        var data = JsonNode.Parse(variantJson) as JsonObject;
        return Install(new ABTestInstanceData { TestKey = "key-" + slug, TestSlug = slug, VariantKey = variantKey, VariantData = data, TestInstanceStatus = "ACCEPTED" });
    }

    public static FixedABTestService Install(ABTestInstanceData? test)
    {
        ServiceLocator.ResetForTests();
        var service = new FixedABTestService(test);
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IABTestService), service)]);
        return service;
    }

    /// <summary>Forgets the service and the data the tests keep for the run.</summary>
    public static void Clear()
    {
        ServiceLocator.ResetForTests();
        SpawnPremiumEggLockedChestsABTest.ResetForTests();
        SpawnPremiumEggLockedChestsABTest2.ResetForTests();
        AlternateGardenABTest.ResetForTests();
        PremiumLandMPThresholdABTest.ResetForTests();
        iOS14TrackingPopupABTest.ResetForTests();
        ShopSaveManager.ResetForTests();
    }

    public ABTestInstanceData? GetRegisteredTest() => Test;
    public bool IsInABTest() => !string.IsNullOrEmpty(Test?.TestKey);
    public bool IsABTestLoading() => false;
    public bool IsABTestLoaded() => true;
    public bool ForceToExitCurrentTest() { Test = null; return true; }
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}
