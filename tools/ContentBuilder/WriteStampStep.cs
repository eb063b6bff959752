namespace Garrow.ContentBuilder;

/// <summary>Writes the stamp file last: its presence marks a complete build (the game looks for it, MSBuild compares its time).</summary>
internal sealed class WriteStampStep : IBuildStep
{
    public string Name => "stamp";

    public bool Run(BuildContext context)
    {
        Directory.CreateDirectory(context.OutputRoot);
        File.WriteAllText(Path.Combine(context.OutputRoot, IdleGarrow.Tables.BuiltContent.StampFile),
            "built " + DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + "\n");
        return true;
    }
}
