/*
 * Follows mails end to end against the test server: they are queued there, fetched on arrival
 * home, claimed through MailManager and reported back as viewed and received. The constructor
 * clears the static managers, builds the app contexts, loads the services and only then signs in,
 * because the user ID comes from a loaded service. Requests finish in real time, so the test steps
 * the host until a condition holds or ten seconds pass.
 */
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.ABTest;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>Mails the server queued reach the inbox on arrival home, and the report marks them on the server.</summary>
public sealed class MailServerTests : ServerTest
{
    private string user = "";

    public MailServerTests()
    {
        MailManager.ResetForTests();
        MailArrival.ResetForTests();
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-mail-").FullName)));
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService([new ContextRecordingAdapter()])),
            new KeyValuePair<Type, IService>(typeof(INUIDService), new NUIDService()),
            new KeyValuePair<Type, IService>(typeof(ICRMService), new CRMService(null)),
        ]);
        // Mails are queued under this ID and the sign-in uses it too, so it has to be read from
        // the service and not made up here.
        user = ServiceLocator.Instance.GetService<IUserService>().GetUserID();
        SignInAs(user);
        MailManager.SaveGrant = () => true;
        MailManager.DropOverflow = (_, _) => { };
    }

    public override void Dispose()
    {
        MailManager.ResetForTests();
        MailArrival.ResetForTests();
        ServiceLocator.ResetForTests();
        GameServerSession.Current = null;
        base.Dispose();
    }

    [Fact]
    public void Arriving_home_fetches_the_queued_mails_and_the_cycle_reports_them_viewed_and_received()
    {
        // Of the five mails only g1 and c1 may reach the inbox. "bad" can be read but has a
        // negative amount; "huge" does not fit an int and "texty" has a string for its amount.
        Server.Crm.AddMail(user, """{"id":"g1","product":"melvar_gem","amount":5,"switch":true,"ingame_title":{"en":"Gems"}}""");
        Server.Crm.AddMail(user, """{"id":"c1","product":"melvar_coin","amount":50,"switch":true}""");
        Server.Crm.AddMail(user, """{"id":"bad","product":"melvar_gem","amount":-5,"switch":true}""");
        // Mails the game cannot read at all are refused one by one; the answer and its other mails still arrive.
        Server.Crm.AddMail(user, """{"id":"huge","product":"melvar_gem","amount":1000000000000000,"switch":true}""");
        Server.Crm.AddMail(user, """{"id":"texty","product":"melvar_gem","amount":"5","switch":true}""");
        MailArrival.OnHomeLoaded();
        Host.StepUntilReal(() => MailManager.SaveMails.Count > 0, TimeSpan.FromSeconds(10), "the mails");
        Assert.Equal(["c1", "g1"], MailManager.SaveMails.Select(m => m.ID));
        Assert.Equal(2, SocialPips.UnreadGiftMails());

        var g1 = MailManager.Find("g1")!;
        g1.Viewed = true;
        Assert.True(MailManager.Claim(g1));
        // Six seconds carry the timer past the five-second report interval; the zero-length step
        // after it lets the cycle send.
        MailManager.Update(6f);
        MailManager.Update(0f);
        Host.StepUntilReal(() => Server.Crm.MailState("g1") is (true, true), TimeSpan.FromSeconds(10), "the report");
        // The server's marks change before the client has handled the answer, so the client's own
        // pending flag needs a second wait.
        Host.StepUntilReal(() => !g1.IsReceivedChange, TimeSpan.FromSeconds(10), "the report's answer");
        Assert.Equal((false, false), Server.Crm.MailState("c1"));
    }
}
