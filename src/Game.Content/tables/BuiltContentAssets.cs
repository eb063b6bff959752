using System.Text.Json;
using Garrow.Engine;

namespace IdleGarrow.Tables;

/// <summary>
/// Serves the assets of the content build by path until the content facade takes over: raw table assets
/// ("Config/ExcelConfig/X" from "Assets/Config/ExcelConfig/X.bytes") and the constants asset ("Config/GameConfig"
/// from "Assets/Config/GameConfig.json"), and the guide content ("Config/GuideConfig"). Other kinds are not served here and load as nothing.
/// </summary>
public static class BuiltContentAssets
{
    public static object? Load(string path, Type type)
    {
        var folder = BuiltContent.AssetsFolder;
        if (folder is null)
            return null;
        if (type == typeof(RawTemplateBinaryAsset))
        {
            var file = BuiltContent.SafeCombine(folder, path + TableResources.FileExtension);
            return file is not null && File.Exists(file) ? new RawTemplateBinaryAsset(File.ReadAllBytes(file)) : null;
        }
        if (type == typeof(GameConfig))
        {
            var file = BuiltContent.SafeCombine(folder, path + ".json");
            if (file is null || !File.Exists(file))
                return null;
            try
            {
                return GameConfig.FromJson(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                Log.Error("[GameConfig] " + path + " is not a valid constants asset: " + e.Message);
                return null;
            }
        }
        if (type == typeof(Progress.GuideConfig))
        {
            var file = BuiltContent.SafeCombine(folder, path + ".json");
            if (file is null || !File.Exists(file))
                return null;
            try
            {
                return Progress.GuideConfig.FromJson(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                Log.Error("[GuideConfig] " + path + " is not a valid guide asset: " + e.Message);
                return null;
            }
        }
        return null;
    }
}
