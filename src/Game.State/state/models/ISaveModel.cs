namespace IdleGarrow.State;

/// <summary>A state model as the save data system drives it.</summary>
public interface ISaveModel
{
    /// <summary>Writes the model when it was marked changed since its last write.</summary>
    void SaveData();

    /// <summary>Writes the model now, marked or not.</summary>
    void ForceSave();

    /// <summary>Puts the values of a new game into the record.</summary>
    void ResetData();
}
