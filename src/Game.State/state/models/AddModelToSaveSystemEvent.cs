namespace IdleGarrow.State;

/// <summary>Sent by a state model when it is initialised, so the save data system adds it to its save list.</summary>
public readonly struct AddModelToSaveSystemEvent
{
    public readonly ISaveModel model;

    public AddModelToSaveSystemEvent(ISaveModel model) => this.model = model;
}
