using Garrow.Engine;

namespace IdleGarrow.Progress;

/// <summary>
/// Marks a picture the guide's words may speak of (the enemy to beat, the piece to equip): the guide's tip keeps
/// off it as it keeps off the texts below, so "beat this enemy" never hides the enemy.
/// </summary>
public sealed class GuideKeepsClear : Component
{
}
