namespace Zarvo.Framework.Services;

/// <summary>
/// Base of the services whose own work has not landed yet: they boot, answer their getter and do nothing.
/// </summary>
public abstract class StandInService : AbstractService, IService
{
    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Destroy() { }
}
