namespace Garrow.Engine.Hosting;

/// <summary>
/// Marks the <see cref="IGameEntry"/> the executable starts when it is given no entry by name. A game assembly may hold
/// other entries too (demos, showcases) that start only when named. On the assembly, with the entry's type, it
/// lets the executable find the entry without looking through every type of the assembly (which costs start-up time).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Assembly, Inherited = false)]
public sealed class DefaultGameEntryAttribute : Attribute
{
    /// <summary>On the entry class itself.</summary>
    public DefaultGameEntryAttribute()
    {
    }

    /// <summary>On the game assembly: names its default entry class.</summary>
    public DefaultGameEntryAttribute(Type entryType) => EntryType = entryType;

    /// <summary>The entry class an assembly-level mark names (null on a class-level mark).</summary>
    public Type? EntryType { get; }
}
