namespace IdleGarrow.Content;

/// <summary>Whether a loaded scene replaces the open scenes or joins them.</summary>
public enum SceneLoadMode
{
    Single = 0,
    Additive = 1,
}
