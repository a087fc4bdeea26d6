using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>The timed shop bundles; a stand-in that boots and offers none until the shop's bundles land.</summary>
public interface IBundleService : IService { void RefreshBundleData(); }

public sealed class BundleService : StandInService, IBundleService
{
    public void RefreshBundleData() { }
}
