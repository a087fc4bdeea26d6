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

// Stand-in: the hot-update configuration and the version state as the service start-up writes them, until the
// shell boot lands and reads them.
public partial class Game
{
    public static CustomConfigData? ConfigData;
    public static VersionControlState VersionState = VersionControlState.None;
}
