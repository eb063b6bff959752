namespace IdleGarrow.State;

/// <summary>A model whose per-frame save the save data system may join with the other dirty models of the frame.</summary>
internal interface IFrameBatchedModel : IManagedModel, IMarkableModel
{
    /// <summary>Clears the mark and tells whether it was set.</summary>
    bool TakeMark();
}
