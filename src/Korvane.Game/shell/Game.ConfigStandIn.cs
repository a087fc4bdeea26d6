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

/// <summary>The start-up logging of the shell; a stand-in that logs nothing until the shell boot lands.</summary>
public interface IStartupLogging : IService { }

public sealed class VxStartupLogging : StandInService, IStartupLogging { }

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
