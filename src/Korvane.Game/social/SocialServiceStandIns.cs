using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// Stand-ins for the social sign-in, notification, friend and messaging services: they boot and do nothing until
// the social code lands.

public interface IPushNotification : IService { }
public interface IMessagingService : IService { void SavePushNotificationContact(); }
public interface IFacebookCoreCCPAListenerService : IService { }

public sealed class FacebookAdapterService(params string[] readPermissions) : LocalSignIn, IFacebook
{
    public override string ProviderName => "Facebook";

    public IReadOnlyList<string> ReadPermissions { get; } = readPermissions;

    // The adapter brings its privacy listener up as a batch of its own while the game batch boots.
    public override void Start() =>
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IFacebookCoreCCPAListenerService), new FacebookCoreCCPAListenerService())], null);

    public void Initialize() { }
}

public sealed class FacebookCoreCCPAListenerService : StandInService, IFacebookCoreCCPAListenerService { }

public sealed class AppleAdapterService : LocalSignIn, IApple
{
    public override string ProviderName => "Apple";

    public void Initialize() { }
}

public sealed class PushNotificationService : StandInService, IPushNotification
{
    public static IPushNotification GetPlatformService() => new PushNotificationService();
}

public sealed class MessagingService : StandInService, IMessagingService
{
    public void SavePushNotificationContact() { }
}

/// <summary>
/// The game-server session as the start-up holds it: its profile, the procedure call and the authentication
/// handlers. It never connects here; the social code replaces the call with the real one.
/// </summary>
public sealed class VxNakamaSessionApi(ServerProfile profile)
{
    public ServerProfile Profile { get; } = profile;

    /// <summary>Calls a server procedure with a JSON payload; answers the reply payload. Null: not connected.</summary>
    public Func<string, string, Task<string?>>? Rpc { get; set; }

    public event Action<GameServerSession>? Authenticated;

    public void RaiseAuthenticated(GameServerSession session) => Authenticated?.Invoke(session);
}

/// <summary>Where the game server is: server key, host, port and whether the connection is secure.</summary>
public sealed record ServerProfile(string ServerKey, string Host, int Port, bool Secure)
{
    public static ServerProfile ProductionEnv { get; } = new("defaultkey", "127.0.0.1", 7350, false);
}
