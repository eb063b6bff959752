using VARNIX;

namespace Garrow.Game.Tests.Foundation;

/// <summary>Points the settings loader at a test folder for the scope and restores the packaged settings after.</summary>
internal sealed class SettingsScope : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Func<string, string?> previousSource = SettingResources.TextSource;

    public SettingsScope()
    {
        SettingResources.TextSource = name =>
        {
            var path = Path.Combine(folder.Path, name + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        };
        SettingAsset.Reload();
    }

    public void Write(string name, string json)
    {
        File.WriteAllText(Path.Combine(folder.Path, name + ".json"), json);
        SettingAsset.Reload();
    }

    public void Dispose()
    {
        SettingResources.TextSource = previousSource;
        SettingAsset.Reload();
        folder.Dispose();
    }
}
