namespace Garrow.Engine;

/// <summary>
/// Marks a non-public field that scene files may set and that <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>
/// copies. Public fields and public settable properties take part without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
