using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// Stand-ins for the moderation-report and sanctions services: they boot and report nothing until their work lands.

public interface IVaultrixService : IService { }
public interface IOFACIntegrationService : IService { }

public sealed class VaultrixService : StandInService, IVaultrixService { }
public sealed class OFACIntegrationService : StandInService, IOFACIntegrationService { }
