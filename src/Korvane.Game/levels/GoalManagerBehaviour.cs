using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The goal manager's per-frame work while a level or the camp runs: the creature-power display.</summary>
public sealed class GoalManagerBehaviour : Component
{
    protected override void Update() => GoalManager.UpdatePowerDisplay();
}
