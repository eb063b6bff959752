using System.Text;
using System.Text.Json;
using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// The device's own key-value store for what must outlive the save folder swaps (the user id and the last login):
/// a small JSON file in the persistent data folder, rewritten through a temporary file on every change.
/// </summary>
public sealed class PlatformKeyStore
{
    public const string FileName = "PlatformPrefs.json";

    private readonly IArchiveFileSystem fs;
    private readonly string path;
    private Dictionary<string, string>? values;
    // rewritten at every change: on a full disk its failure line backs off
    private readonly RepeatedFailureLog writeFailures;

    public PlatformKeyStore(IArchiveFileSystem fs, string persistentPath, Func<long>? clock = null)
    {
        writeFailures = new RepeatedFailureLog("platform preferences not written", clock);
        this.fs = fs;
        path = persistentPath.TrimEnd('/') + "/" + FileName;
    }

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value ?? "";
        Write();
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private Dictionary<string, string> Values => values ??= Read();

    private Dictionary<string, string> Read()
    {
        try
        {
            if (fs.FileExists(path))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(fs.ReadAllBytes(path))) ?? new();
        }
        catch (Exception e)
        {
            Log.Warning("[SaveDataSystem] platform preferences unreadable, starting empty: " + e.Message);
        }
        return new Dictionary<string, string>();
    }

    private void Write()
    {
        try
        {
            fs.CreateDirectory(Path.GetDirectoryName(path)!);
            fs.WriteAllBytes(path + ".temp", JsonSerializer.SerializeToUtf8Bytes(Values));
            fs.Replace(path + ".temp", path);
            writeFailures.Succeeded();
        }
        catch (Exception e)
        {
            writeFailures.Failed(e.Message);
        }
    }
}
