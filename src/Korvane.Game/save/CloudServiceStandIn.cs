using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>Game-server storage of the save; a stand-in that boots and stores nothing until the cloud save lands.</summary>
public interface ICloudService : IService { }

public sealed class VxNakamaCloudService(VxNakamaSessionApi session) : StandInService, ICloudService
{
    public VxNakamaSessionApi Session { get; } = session;
}
