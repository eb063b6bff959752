using System.Text.Json;
using IdleGarrow.Progress;

namespace Garrow.ContentBuilder;

/// <summary>
/// Checks the guide content "content/config/GuideConfig.json" against the built tables and the level scenes (it
/// runs after the table check, which loads them) and puts it at the asset path "Assets/Config/GuideConfig.json".
/// </summary>
internal sealed class GuideConfigStep : IBuildStep
{
    public string Name => "guide config";

    public bool Run(BuildContext context)
    {
        var source = Path.Combine(context.ContentRoot, "config", "GuideConfig.json");
        if (!File.Exists(source))
        {
            context.Error("missing " + source);
            return false;
        }
        GuideConfig config;
        try
        {
            config = GuideConfig.FromJson(File.ReadAllText(source));
        }
        catch (JsonException e)
        {
            context.Error("GuideConfig.json: " + e.Message);
            return false;
        }
        foreach (var problem in GuideContentRules.Check(config, GuideContentRules.FactsFromContent(context.ContentRoot)))
            context.Error(problem);
        if (context.Errors.Count > 0)
            return false;
        var folder = Path.Combine(context.AssetsOut, "Config");
        Directory.CreateDirectory(folder);
        CompileTablesStep.WriteIfChanged(Path.Combine(folder, "GuideConfig.json"), File.ReadAllBytes(source));
        return true;
    }
}
