using Garrow.Engine;
using VARNIX;

namespace IdleGarrow.Tables;

/// <summary>
/// The local notification texts, built in code on first use: three rows in eleven language columns, of which only
/// Chinese and English hold text. A text may hold several alternatives separated by "|||".
/// </summary>
public sealed class StringsTemplate
{
    private static readonly HostValue<Dictionary<string, StringsTemplate>> msDataValue = HostValue.Made<Dictionary<string, StringsTemplate>>(static () => new Dictionary<string, StringsTemplate>(StringComparer.Ordinal));
    public static Dictionary<string, StringsTemplate> msData => msDataValue.Value;
    private static readonly HostValue<bool> msIsInitValue = new();
    public static bool msIsInit { get => msIsInitValue.Value; set => msIsInitValue.Value = value; }

    public string key = string.Empty;
    public string text_zh = string.Empty;
    public string text_en = string.Empty;
    public string text_jp = string.Empty;
    public string text_kr = string.Empty;
    public string text_fr = string.Empty;
    public string text_de = string.Empty;
    public string text_ru = string.Empty;
    public string text_es = string.Empty;
    public string text_pt = string.Empty;
    public string text_ar = string.Empty;
    public string text_cht = string.Empty;

    public static Dictionary<string, StringsTemplate> Dic()
    {
        if (!msIsInit)
        {
            msIsInit = true;
            Add("nextday",
                "A brand new day with brand new challenges!😄 What are you waiting for?😄|||Hey mate!😄 Come have some fun now!😄|||What a busy day!😄 Come on play and relax now!😄",
                "新的一天，新的挑战！😄你还在等待什么？😄 |||朋友😄，来游戏中获得乐趣吧！😄|||繁忙的一天结束了😄，来游戏放松一下吧！😄");
            Add("thirdday", "Hey mate!😄 Come have some fun now!😄", "朋友😄，来游戏中获得乐趣吧！😄");
            Add("fourthday", "What a busy day!😄 Come on play and relax now!😄", "繁忙的一天结束了😄，来游戏放松一下吧！😄");
        }
        return msData;
    }

    private static void Add(string key, string en, string zh) => msData[key] = new StringsTemplate { key = key, text_en = en, text_zh = zh };

    /// <summary>The row whose key is the keys' texts joined with ":"; null for an empty list.</summary>
    public static StringsTemplate? Tem(params object?[] keys)
    {
        var dic = Dic();
        if (keys.Length == 0)
            return null;
        var key = string.Join(":", keys);
        return dic.TryGetValue(key, out var row) ? row : null;
    }

    /// <summary>Every row whose key followed by ":" begins with each key followed by ":" (a delimiter-aware prefix).</summary>
    public static List<StringsTemplate> Lis(params object?[] keys)
    {
        var dic = Dic();
        var prefix = string.Concat(keys.Select(k => k + ":"));
        return dic.Values.Where(r => (r.key + ":").StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The text of a row for a language: the language's column, English when that column is empty or the language
    /// has none. Simplified Chinese takes the Chinese column like Chinese does.
    /// </summary>
    public static string GetText(string key, QZLanguage language)
    {
        if (!Dic().TryGetValue(key, out var row))
            return string.Empty;
        var text = language.ToString().ToLowerInvariant() switch
        {
            "russian" => row.text_ru,
            "chinese" or "chinesesimplified" => row.text_zh,
            "french" => row.text_fr,
            "portuguese" => row.text_pt,
            "arabic" => row.text_ar,
            "japanese" => row.text_jp,
            "korean" => row.text_kr,
            "german" => row.text_de,
            "spanish" => row.text_es,
            "chinesetraditional" => row.text_cht,
            _ => row.text_en,
        };
        return string.IsNullOrEmpty(text) ? row.text_en : text;
    }
}
