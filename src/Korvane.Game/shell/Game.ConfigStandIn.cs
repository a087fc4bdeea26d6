using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>What the hot-update configuration says about this build.</summary>
public enum VersionControlState
{
    None = 0,
    NeedForceUpdate = 1,
    NeedSoftUpdate = 2,
    MajorVersion = 3,
}

/// <summary>The start-up logging: writes into the loading screen's start-up labels while there is a loading screen.</summary>
public interface IStartupLogging : IService
{
    void DisplayUserId(string userid);
    void DisplayAppVersion(string version);
    void Log(string message);
}

public sealed class VxStartupLogging : StandInService, IStartupLogging
{
    public void DisplayUserId(string userid) => GameLoader.Instance?.VxStartupLoggingUI?.DisplayUserId(userid);
    public void DisplayAppVersion(string version) => GameLoader.Instance?.VxStartupLoggingUI?.DisplayAppVersion(version);
    public void Log(string message) => GameLoader.Instance?.VxStartupLoggingUI?.Log(message);
}

/// <summary>The hot-update configuration and the version state as the service start-up writes them.</summary>
public partial class Game
{
    public static CustomConfigData? ConfigData;

    private static VersionControlState s_versionState;

    /// <summary>What the configuration says of this build; each state written is also kept for this version.</summary>
    public static VersionControlState VersionState
    {
        get => s_versionState;
        set
        {
            s_versionState = value;
            if (value != VersionControlState.None) VersionCheck.Record(value);
        }
    }
}
