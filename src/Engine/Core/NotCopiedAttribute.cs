namespace Garrow.Engine;

/// <summary>
/// Marks a field that <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> leaves at its initial value
/// on the copy: per-instance state such as a "listeners added" flag (a copy's buttons carry none of the original's
/// listeners, so the copy must add its own).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
