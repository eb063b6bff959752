namespace IdleGarrow.State;

/// <summary>A state model's dirty mark, without its record type.</summary>
public interface IMarkableModel : ISaveModel
{
    /// <summary>Marks the model changed; it is written on the next frame.</summary>
    void Save();

    /// <summary>Whether a change waits to be written.</summary>
    bool IsDirty { get; }
}
