namespace Zarvo.Korvane;

/// <summary>
/// A hostile being. Until enemies walk the board this only holds the list of living ones, which stays empty, so the
/// creatures' attack choice can read it.
/// </summary>
public partial class Enemy : Being
{
    /// <summary>Every living enemy of the board.</summary>
    public static readonly List<Enemy> Enemies = new();
}

/// <summary>
/// Shoots an owner's projectiles at its targets. Until projectiles fly it only keeps the targets it was asked to shoot
/// at, so starts and stops can be followed.
/// </summary>
public sealed class Component_ProjectileLauncher : global::Korvane.Engine.Component
{
    public readonly List<DrawnObject> Targets = new();

    public void StartShootingAt(DrawnObject target)
    {
        if (!Targets.Contains(target)) Targets.Add(target);
    }

    public void StopShootingAt(DrawnObject target) => Targets.Remove(target);

    /// <summary>The launcher of an object, made on first use.</summary>
    public static Component_ProjectileLauncher For(DrawnObject owner) =>
        owner.Node.GetComponent<Component_ProjectileLauncher>() ?? owner.Node.AddComponent<Component_ProjectileLauncher>();
}
