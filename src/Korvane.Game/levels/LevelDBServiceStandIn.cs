using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>The level test tool's database: empty in this build.</summary>
public interface ILevelDBService : IService { }

public sealed class VxLevelDBService : StandInService, ILevelDBService { }
