namespace IdleGarrow.State;

/// <summary>A preference model: keeps one kind of the preference utility's values in a save file.</summary>
public interface IPrefsModel : IMarkableModel
{
    /// <summary>True for the string values, false for the int values.</summary>
    bool HoldsStrings { get; }
}
