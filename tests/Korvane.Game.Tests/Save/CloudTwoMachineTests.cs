using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Two computers, one server: each "machine" is the game booted on its own data folder against the same in-process
/// server, signing in through the settings dialog with a name typed into the sign-in popup.
/// </summary>
public sealed class CloudTwoMachineTests : BootTest
{
    private readonly RunningServer server;
    private readonly string machineB = Directory.CreateTempSubdirectory("korvane-machine-b-").FullName;

    public CloudTwoMachineTests()
    {
        server = KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName }).GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        LocalSignIn.AskName = (provider, answer) => Modal_CloudSignIn.Ask(provider.ProviderName, answer);
        VxCloudSaveManager.VerifySaveCompatibility = null;
        BackendEndpoints.Configure(null, out _);
        GameServerSession.Current = null;
        VxNimbrelCloudSave.ResetForTests();
        base.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(machineB, true); } catch (IOException) { }
    }

    /// <summary>
    /// How long a wait on the server may take. Each wait is real HTTP to the in-process server, a few frames on a quiet
    /// machine; the cap only has to hold when the machine runs other test processes beside this one.
    /// </summary>
    private static readonly TimeSpan ServerWait = TimeSpan.FromSeconds(60);

    private static string CampId => Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();

    /// <summary>Boots a machine on its data folder, online, to its camp and its game-server session.</summary>
    private VxCloudSaveManager Boot(string dir)
    {
        Host?.Dispose();
        ResetBoot();
        VxNimbrelCloudSave.ResetForTests();
        GameServerSession.Current = null;
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dir });
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        WaitForCamp();
        Host.StepUntilReal(() => GameServerSession.Current is not null, ServerWait, "the game-server sign-in");
        return VxSaveLoad.cloudManager!;
    }

    private void WaitForCamp() =>
        StepUntilLanded(() => Game.Instance is not null && Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");

    private PopupManager Popups => PopupManager.Instance!;

    /// <summary>Where a machine got to, for a failure message: its cloud state, place, points, top popup and its last cloud lines.</summary>
    private string Describe(VxCloudSaveManager cloud, int points) =>
        "active=" + cloud.isActive + " busy=" + cloud.isBusy + " state=" + Game.GameState + " level=" + Game.CurrentLevel?.Data.LevelID + " points=" + Game.CurrentLevel?.Points + "/" + points
        + " top=" + Popups.CurrentlyShowingPopup + "\n" + string.Join("\n", Log.Lines(global::Korvane.Engine.LogLevel.Info)
            .Where(l => l.Contains("[Save][Cloud]", StringComparison.Ordinal) || l.Contains("[Friends]", StringComparison.Ordinal) || l.Contains("[Game]", StringComparison.Ordinal)).TakeLast(25));

    /// <summary>Runs until the whole save is up: the camp goes last, and nothing is still on its way.</summary>
    private void WaitForWholeUpload(VxCloudSaveManager cloud)
    {
        try
        {
            Host.StepUntilReal(() => cloud is { isActive: true, isBusy: false } && !VxNimbrelCloudSave.IsUploading && GameServerSession.Current is { } s
                && server.GameServer.Files(s.UserId, [CampId]).Count == 1, ServerWait, "the whole upload");
        }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " uploading=" + VxNimbrelCloudSave.IsUploading + " " + Describe(cloud, -1), e); }
    }

    private T Top<T>(string what) where T : Popup
    {
        try { Host.StepUntilReal(() => Popups.CurrentlyShowingPopup is T { IsVisible: true }, ServerWait, what); }
        catch (TimeoutException e) when (VxSaveLoad.cloudManager is { } cloud) { throw new TimeoutException(e.Message + " " + Describe(cloud, -1), e); }
        Host.Step(10);
        return (T)Popups.CurrentlyShowingPopup!;
    }

    /// <summary>Signs in with Facebook from the settings dialog under a name, as the player would.</summary>
    private void SignInFromSettings(string name)
    {
        LocalSignIn.AskName = (_, answer) => answer(name);
        HUD_Button_CloudSettings.OpenSettings();
        Top<Modal_CloudSaveSettings>("the settings").Event_ButtonPress_ConnectFacebook();
    }

    private void CloseNotices(int count)
    {
        for (int i = 0; i < count; i++) Top<Component_Vitr_ModalDialog1ButtonPlain>("a notice").MainButtonPressed();
        Host.Step(20);
    }

    [Fact]
    public void A_camp_uploaded_on_one_machine_is_found_retrieved_and_kept_on_another()
    {
        // Machine A plays a little (its camp gains points), signs in and uploads everything.
        var cloudA = Boot(dataDir);
        Game.CurrentLevel!.UpdatePointsCount(700);
        Game.Instance!.SaveCurrentSceneAndPlayerData(false, "test");
        int pointsA = Game.CurrentLevel.Points;
        // An upload that leaves while no level is loaded (at quit, between scenes) still marks the camp's points.
        var camp = Game.CurrentLevel;
        Game.CurrentLevel = null;
        try { Assert.Equal(pointsA, VxSaveMetaData.CreateNow().homePoints); }
        finally { Game.CurrentLevel = camp; }
        SignInFromSettings("Robin");
        CloseNotices(2);                      // the connected message, then the gems
        WaitForWholeUpload(cloudA);
        Assert.False(cloudA.didLastSyncFail);
        var userA = GameServerSession.Current!.UserId;
        Assert.Contains(CampId, server.GameServer.Files(userA, null).Keys);
        Assert.True(HUD_Button_CloudSettings.Instance is null || HUD_Button_CloudSettings.Instance.Container_Connected!.ActiveSelf);

        // Machine B has played less; the same name finds A's save, and both saves are shown.
        var cloudB = Boot(machineB);
        Assert.NotEqual(pointsA, Game.CurrentLevel!.Points);
        SignInFromSettings("Robin");
        var found = Top<Modal_CloudSaveFound>("the save-found dialog");
        Assert.Equal(pointsA, found.Mismatch!.remoteMetadata.homePoints);
        Assert.Contains(pointsA.ToString(System.Globalization.CultureInfo.InvariantCulture), found.CloudColumn!.Points.Text, StringComparison.Ordinal);
        Assert.Equal(CloudDialogs.T("Script/CurrentGame"), found.LocalColumn!.Header.Text);
        Assert.True(found.LoadRemoteButton!.ActiveSelf);
        Assert.False(cloudB.isActive);

        // Retrieve, confirm: B joins A's account, takes A's files and reloads into A's camp.
        found.Event_ButtonPress_RetrieveCloudSave();
        Top<Component_Vitr_ModalDialog2ButtonPlain>("the retrieve confirmation").MainButtonPressed();
        try { Host.StepUntilReal(() => cloudB.isActive && CampSession.Current is not null && Game.CurrentLevel?.Points == pointsA, ServerWait, "B in A's camp"); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " " + Describe(cloudB, pointsA), e); }
        Assert.True(VxCloudSaveBonus.CollectedFirstTimeGemBonus);
        var userB = GameServerSession.Current!.UserId;
        Assert.NotEqual(userA, userB);
        Assert.Equal(server.GameServer.Files(userA, [CampId]), server.GameServer.Files(userB, [CampId]));

        // B still has A's camp after a restart.
        Boot(machineB);
        Assert.Equal(pointsA, Game.CurrentLevel!.Points);
        Assert.True(VxSaveLoad.cloudManager!.isActive);
        // (Online, other services of this stand-in boot log their own errors; none may be the cloud's or the store's.)
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error);
        Assert.False(errors.Any(l => l.Contains("[Save]", StringComparison.Ordinal) || l.Contains("[Cloud", StringComparison.Ordinal) || l.Contains("[GameServer]", StringComparison.Ordinal)),
            string.Join("\n", errors));
    }

    [Fact]
    public void Keeping_the_local_save_disconnects_and_uploading_it_instead_overrides_the_cloud_save()
    {
        var cloudA = Boot(dataDir);
        Game.CurrentLevel!.UpdatePointsCount(900);
        Game.Instance!.SaveCurrentSceneAndPlayerData(false, "test");
        SignInFromSettings("Sam");
        CloseNotices(2);
        WaitForWholeUpload(cloudA);
        var account = GameServerSession.Current!.UserId;
        string campA = server.GameServer.Files(account, [CampId])[CampId];

        // B closes the save-found dialog with its X: its save stays and cloud save stays off.
        var cloudB = Boot(machineB);
        int pointsB = Game.CurrentLevel!.Points;
        SignInFromSettings("Sam");
        Top<Modal_CloudSaveFound>("the save-found dialog").Event_ButtonPress_CloseX();
        Host.Step(20);
        Assert.False(cloudB.isActive);
        Assert.False(cloudB.isBusy);
        Assert.Equal(pointsB, Game.CurrentLevel.Points);
        Assert.False(HUD_Button_CloudSettings.Instance is { Container_Connected.ActiveSelf: true });

        // Signing in again, B keeps its own save and uploads it over the cloud save.
        SignInFromSettings("Sam");
        Top<Modal_CloudSaveFound>("the save-found dialog").Event_ButtonPress_KeepLocalSave();
        Top<Modal_CloudSaveUploadChoice>("the local choice").Event_ButtonPress_Upload();
        CloseNotices(2);                      // the connected message, then the gems (B has not had them)
        var done = Top<Component_Vitr_ModalDialog1ButtonPlain>("the upload result");
        Assert.Equal(CloudDialogs.T("Script/CloudSave_Upload_UploadSuccess_Header"), done.Header!.Text);
        Assert.True(cloudB.isActive);
        var cloud = server.GameServer.Files(account, [CampId, "save_metadata"]);
        Assert.NotEqual(campA, cloud[CampId]);
        Assert.Equal(pointsB, VxSaveMetaData.FromJson(VxSaveLoad.Decompress(Convert.FromBase64String(cloud["save_metadata"])))!.homePoints);
    }
}
