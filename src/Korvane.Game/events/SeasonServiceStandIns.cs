using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// Stand-ins for the season configuration and progress services until the season work lands.

public interface ISeasonConfigService : IService { }
public interface ISeasonProgressService : IService { }

public sealed class SeasonConfigService(object? adapter = null) : StandInService, ISeasonConfigService
{
    public object? Adapter { get; } = adapter;
}

public sealed class SeasonProgressService(object? adapter = null) : StandInService, ISeasonProgressService
{
    public object? Adapter { get; } = adapter;
}
