using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.VxAnalytics.SDK;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Analytics.InHouse;

/// <summary>
/// The in-house client against the stand-in server in this process: cipher settings of the test's own, a fresh data
/// folder per test, and no client left installed afterwards.
/// </summary>
public abstract class InHouseTest : ServerTest
{
    public const string TestKey = "00112233445566778899aabbccddeeff";
    public const string TestIv = "0f0e0d0c0b0a09080706050403020100";

    private readonly KorvaneSettings previousSettings;

    protected InHouseTest()
    {
        previousSettings = KorvaneSettings.Current;
        KorvaneSettings.Current = Settings(TestKey, TestIv);
        GA.ResetForTests();
        // The client's information lines are part of what it promises.
        Logger.Global.OwnLevel = LogLevel.CUSTOM;
    }

    public override void Dispose()
    {
        if (GA.Instance is { } client) client.NotifyQuit();
        GA.ResetForTests();
        KorvaneSettings.Current = previousSettings;
        base.Dispose();
    }

    protected static KorvaneSettings Settings(string? key, string? iv)
    {
        var values = new Dictionary<string, string>();
        if (key is not null) values[KorvaneSettings.AnalyticsFileKey] = key;
        if (iv is not null) values[KorvaneSettings.AnalyticsFileIv] = iv;
        return new KorvaneSettings(values, _ => null);
    }

    protected static AnalyticsFileCipher Cipher => AnalyticsFileCipher.FromSettings(KorvaneSettings.Current, out _)!;

    protected static GAConfig Config(BufferType type = BufferType.SYNC) =>
        new GAConfig().SetApplicationId("app-7").SetUserId("user-42").SetApplicationVersion("1.4.0").SetIDFA("idfa-1").SetBuffertype(type).SetMode(Mode.PROD);

    protected InHouseIntake Intake => Server.InHouseIntake;

    protected GAnalytics Install(BufferType type = BufferType.SYNC, GAConfig? config = null)
    {
        GA.Init(config ?? Config(type));
        return Assert.IsType<GAnalytics>(GA.Instance);
    }

    /// <summary>Ends the client as a quitting app does and forgets it, as a new process would.</summary>
    protected static void Quit()
    {
        GA.Instance?.NotifyQuit();
        GA.ResetForTests();
    }

    /// <summary>The accepted events, in the order the intake took them.</summary>
    protected List<Event> Received() => Server.InHouseEvents().Where(e => e.Kind == "event").Select(e => Event.FromJson(e.Body)).ToList();

    protected void StepUntil(Func<bool> done, string what, double seconds = 15) => Host.StepUntilReal(done, TimeSpan.FromSeconds(seconds), what);

    protected void Settle(string what = "the buffer to empty") => StepUntil(() => !GA.HasPendingEvents, what);

    /// <summary>The events of the buffer file, deciphered.</summary>
    protected static List<Event> BufferFile()
    {
        var path = global::Korvane.Engine.Application.PersistentDataPath + "/" + GAnalytics.BufferFileName;
        var list = new List<Event>();
        if (!File.Exists(path)) return list;
        using var reader = new Zarvo.Framework.Services.Database.EncryptedLocalReader(path, Cipher.Key, Cipher.IV);
        string? line;
        while ((line = reader.ReadLine()) is not null) list.Add(Event.FromJson(line));
        return list;
    }

    protected static string Kinds(IEnumerable<Event> events) => string.Join(",", events.Select(e => e.e == "c" ? e.d!["ev"] : e.e));
}
