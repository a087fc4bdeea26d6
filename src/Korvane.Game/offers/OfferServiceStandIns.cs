using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// Stand-ins for the server offer services until the offers work lands.

public interface ICRMServiceForOffer : IService { }
public interface ICRMOfferManagementService : IService { }
public interface ICRMAttributeManagementService : IService { }

public sealed class SorvindCRMServiceForOffer : StandInService, ICRMServiceForOffer { }
public sealed class CRMOfferManagementService : StandInService, ICRMOfferManagementService { }
public sealed class CRMAttributeManagementService : StandInService, ICRMAttributeManagementService { }
