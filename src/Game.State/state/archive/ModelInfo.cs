namespace IdleGarrow.State;

/// <summary>A model entry of the archive settings; kept for the settings' shape, not read by the game.</summary>
public sealed class ModelInfo
{
    public string typeName = "";
    public string modelName = "";
    public string savePath = "";
}
