using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Services.Settings;

/// <summary>Puts and clears values of the settings context "kzsettingsctx" as the AB-test feature settings would.</summary>
public static class SettingsContext
{
    public static void Put(string key, ContextValue value) =>
        ContextBuilder.Create().BeginContext(ContextInitializer.Settings).PutData(key, value, true);

    /// <summary>Removes every AB-delivered key, so each getter answers its default again.</summary>
    public static void Clear()
    {
        var store = Context.GetInstance();
        foreach (var key in VxABTestUtils.REGISTERED_AB_TEST_FEATURES) store.RemoveData(ContextInitializer.Settings, key);
        KorvaneAppConfig.ResetForTests();
    }
}

/// <summary>A key/value store over a temporary preferences folder, registered as the run's persistency service.</summary>
public static class TestStore
{
    public static PersistencyService Register()
    {
        if (ServiceLocator.Instance.TryGetService<IPersistencyService>() is PersistencyService existing) return existing;
        var store = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-store-").FullName)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), store)]);
        return store;
    }

    /// <summary>Energy values under test, stored as an AB test would leave them.</summary>
    public static void UseEnergyTestData(string json)
    {
        Register().SetString(ChaliceTestManager.StoreKey, json, true);
        ChaliceTestManager.ResetCacheForTests();
    }

    /// <summary>Forgets the registered services and the cached energy data.</summary>
    public static void Reset()
    {
        ServiceLocator.ResetForTests();
        ChaliceTestManager.ResetCacheForTests();
    }
}
