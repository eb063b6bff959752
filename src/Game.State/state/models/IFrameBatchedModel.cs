namespace IdleGarrow.State;

/// <summary>A model whose per-frame save the save data system may join with the other dirty models of the frame.</summary>
internal interface IFrameBatchedModel : IManagedModel, IMarkableModel
{
    /// <summary>Clears the mark and tells whether it was set.</summary>
    bool TakeMark();
}

/// <summary>A model that can encode its record into a pooled buffer for the save writer.</summary>
internal interface IPooledEncoding
{
    /// <summary>
    /// The record's bytes: the first <paramref name="length"/> of <paramref name="buffer"/>; false when there is
    /// nothing to write. Whether the buffer came from the pool tells <see cref="IsPooled"/>.
    /// </summary>
    bool TryEncodePooled(out byte[] buffer, out int length);

    /// <summary>True when the last <see cref="TryEncodePooled"/> buffer was rented from the shared pool.</summary>
    bool IsPooled { get; }
}
