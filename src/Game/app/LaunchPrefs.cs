using IdleGarrow.Content;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>The content library's string preferences kept in the container's preference utility.</summary>
internal sealed class LaunchPrefs(IPrefs prefs) : IContentPrefs
{
    public string GetString(string key, string defaultValue) => prefs.GetString(key, defaultValue);

    public void SetString(string key, string value) => prefs.SetString(key, value);
}
