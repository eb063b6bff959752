namespace Garrow.Engine.Hosting;

/// <summary>
/// Marks the <see cref="IGameEntry"/> the executable starts when it is given no entry by name. A game assembly may hold
/// other entries too (demos, showcases) that start only when named.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefaultGameEntryAttribute : Attribute;
