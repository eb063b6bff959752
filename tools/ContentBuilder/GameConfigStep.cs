using System.Text.Json;
using IdleGarrow.Tables;

namespace Garrow.ContentBuilder;

/// <summary>
/// Checks the authored constants asset "content/config/GameConfig.json" (it must parse and store the values that
/// have no default) and puts it at the asset path "Assets/Config/GameConfig.json".
/// </summary>
internal sealed class GameConfigStep : IBuildStep
{
    public string Name => "game config";

    public bool Run(BuildContext context)
    {
        var source = Path.Combine(context.ContentRoot, "config", "GameConfig.json");
        if (!File.Exists(source))
        {
            context.Error("missing " + source);
            return false;
        }
        var text = File.ReadAllText(source);
        GameConfig config;
        try
        {
            config = GameConfig.FromJson(text);
        }
        catch (JsonException e)
        {
            context.Error("GameConfig.json: " + e.Message);
            return false;
        }
        foreach (var problem in ContentChecker.CheckGameConfig(config))
            context.Error("GameConfig.json: " + problem);
        if (context.Errors.Count > 0)
            return false;
        var folder = Path.Combine(context.AssetsOut, "Config");
        Directory.CreateDirectory(folder);
        CompileTablesStep.WriteIfChanged(Path.Combine(folder, "GameConfig.json"), File.ReadAllBytes(source));
        return true;
    }
}
