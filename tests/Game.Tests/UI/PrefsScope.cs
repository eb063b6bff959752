/*
 * Points engine storage at a uniquely named temp folder and resets the preferences, then on
 * disposal resets both and deletes the folder, so a test holds it in a using.
 */
using Garrow.Engine.Storage;

namespace Garrow.Game.Tests.UI;

/// <summary>Engine preferences in a fresh temporary folder while it lives.</summary>
internal sealed class PrefsScope : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ui-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsScope()
    {
        AppStorage.Configure(folder);
        Preferences.Reset();
    }

    public void Dispose()
    {
        Preferences.Reset();
        AppStorage.Reset();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
