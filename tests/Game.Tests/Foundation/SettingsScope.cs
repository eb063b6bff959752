using VARNIX;

namespace Garrow.Game.Tests.Foundation;

/// <summary>Points the settings loader at a test folder for the scope and restores the packaged settings after.</summary>
internal sealed class SettingsScope : IDisposable
{
    private readonly TempFolder folder = new();
    public SettingsScope()
    {
        SettingResources.Folder = folder.Path;
        SettingAsset.Reload();
    }

    public void Write(string name, string json)
    {
        File.WriteAllText(Path.Combine(folder.Path, name + ".json"), json);
        SettingAsset.Reload();
    }

    public void Dispose()
    {
        SettingResources.Folder = null;
        SettingAsset.Reload();
        folder.Dispose();
    }
}
