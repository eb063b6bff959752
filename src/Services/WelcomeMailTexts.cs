using System.Text.Json;

namespace Garrow.Services;

/// <summary>
/// The welcome mail's title and body (language rows 53010 and 53011) in each of the game's languages, by the
/// position a mail request gives (the position in the game constants' language list: 0 English, 1 Simplified
/// Chinese). A position outside the list, or a language the table has no text for, gets the English text.
/// </summary>
public sealed record WelcomeMailTexts(IReadOnlyList<(string Title, string Body)> ByLanguage)
{
    public const string TitleId = "53010";
    public const string BodyId = "53011";

    public static readonly WelcomeMailTexts Fallback = new([("Welcome", "Thanks for opening your shop! Here are 100 diamonds to get you started.")]);

    public (string Title, string Body) For(int language) =>
        language >= 0 && language < ByLanguage.Count ? ByLanguage[language] : ByLanguage[0];

    /// <summary>The texts from the Language table's rows, in the order of the constants' language list (English first when that list is missing).</summary>
    public static WelcomeMailTexts From(IReadOnlyList<Dictionary<string, string>> languageRows, IReadOnlyList<string> languageColumns)
    {
        var title = languageRows.FirstOrDefault(r => r.GetValueOrDefault("key") == TitleId);
        var body = languageRows.FirstOrDefault(r => r.GetValueOrDefault("key") == BodyId);
        if (title is null || body is null)
            return Fallback;
        var english = (Pick(title, "English", Fallback.ByLanguage[0].Title), Pick(body, "English", Fallback.ByLanguage[0].Body));
        var list = new List<(string, string)>();
        foreach (var column in languageColumns.Count == 0 ? ["English"] : languageColumns)
            list.Add((Pick(title, column, english.Item1), Pick(body, column, english.Item2)));
        return new WelcomeMailTexts(list);
    }

    private static string Pick(Dictionary<string, string> row, string column, string otherwise) =>
        row.TryGetValue(column, out var t) && t.Length > 0 ? t : otherwise;

    /// <summary>The table column of each language of "GameConfig.json" in its order; [English, ChineseSimplified] when it cannot be read.</summary>
    public static IReadOnlyList<string> LanguageColumns(string gameConfigPath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(gameConfigPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.GetProperty("languages").EnumerateArray()
                .Select(l => l.GetProperty("language").GetString() ?? "English").ToList();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            return ["English", "ChineseSimplified"];
        }
    }
}
