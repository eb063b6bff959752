using System.Text.Json.Serialization;
using VARNIX;

namespace IdleGarrow.Tables;

/// <summary>One language offered in the settings: the name shown in the list and its language value.</summary>
public sealed class LanguageParam
{
    [JsonInclude]
    public string name = string.Empty;

    [JsonInclude]
    public QZLanguage language = QZLanguage.English;
}
