using System.Text.RegularExpressions;

namespace IdleGarrow.Tables;

/// <summary>One source file of the game's code, as the code-text rule reads it.</summary>
/// <param name="File">the file's name, for the message</param>
/// <param name="Text">the file's text</param>
public readonly record struct CodeSource(string File, string Text);

// The code-text rule: every text id the code spells must be catalogued (a fixed text, or an id of a catalogued range)
// and have a Language row, so
// a view never shows an empty label because an id was renamed, moved or never written.
public static partial class ContentChecker
{
    // a call that takes a text id as its first argument: GameUtils.GetLanguage, GameUtils.GetText, MainFormat.Language
    private static readonly Regex textCall = new(@"\b(?:GetLanguage|GetText|Language)\s*\(", RegexOptions.Compiled);

    // a string constant declaration (one or several declarators up to the semicolon)
    private static readonly Regex constDeclaration = new(@"\bconst\s+string\s+([^;]+);", RegexOptions.Compiled);

    private static readonly Regex declarator = new(@"(\w+)\s*=\s*""(\d+)""", RegexOptions.Compiled);

    // a property or field named LanguageId set to a text id
    private static readonly Regex languageIdAssignment = new(@"\bLanguageId\s*=\s*""(\d+)""", RegexOptions.Compiled);

    private static readonly Regex digitLiteral = new(@"""(\d+)""", RegexOptions.Compiled);

    // a static class holding a view's text ids (ArenaTexts, LootViewTexts, ...): every number constant in it names a text
    private static readonly Regex textsClass = new(@"\bstatic\s+class\s+\w+Texts\b[^{;]*\{", RegexOptions.Compiled);

    /// <summary>
    /// The text ids a source file passes, with their lines: every number literal in the first argument of a text
    /// call (a conditional choosing between two ids gives both), the number constants of a declaration naming a
    /// text (a name ending in "TextId", "TitleId" or "Text"), every number constant of a static class named "...Texts",
    /// and LanguageId assignments.
    /// </summary>
    public static List<(int Line, string Id)> CodeTextIds(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var found = new List<(int Line, string Id)>();
        foreach (Match call in textCall.Matches(text))
        {
            var argument = FirstArgument(text, call.Index + call.Length);
            foreach (Match id in digitLiteral.Matches(argument))
                found.Add((LineOf(text, call.Index), id.Groups[1].Value));
        }
        var textsBodies = textsClass.Matches(text).Select(m => (Start: m.Index + m.Length, End: BodyEnd(text, m.Index + m.Length))).ToList();
        foreach (Match declaration in constDeclaration.Matches(text))
        {
            var pairs = declarator.Matches(declaration.Groups[1].Value);
            var inTextsClass = textsBodies.Any(b => declaration.Index >= b.Start && declaration.Index < b.End);
            if (!inTextsClass && !pairs.Any(p => p.Groups[1].Value.EndsWith("TextId", StringComparison.Ordinal)
                    || p.Groups[1].Value.EndsWith("TitleId", StringComparison.Ordinal) || p.Groups[1].Value.EndsWith("Text", StringComparison.Ordinal)))
                continue;
            foreach (Match pair in pairs)
                found.Add((LineOf(text, declaration.Groups[1].Index + pair.Index), pair.Groups[2].Value));
        }
        foreach (Match assignment in languageIdAssignment.Matches(text))
            found.Add((LineOf(text, assignment.Index), assignment.Groups[1].Value));
        return found;
    }

    /// <summary>The folders of the game's code under <paramref name="srcFolder"/>: src/Game and the src/Game.* assemblies below it.</summary>
    public static IEnumerable<string> GameCodeFolders(string srcFolder) =>
        Directory.GetDirectories(srcFolder)
            .Where(d => Path.GetFileName(d) is { } name && (name == "Game" || name.StartsWith("Game.", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal);

    /// <summary>Every source file of the game's assemblies (<see cref="GameCodeFolders"/>), named from <paramref name="srcFolder"/>.</summary>
    public static List<CodeSource> ReadGameCode(string srcFolder) =>
        [.. GameCodeFolders(srcFolder).SelectMany(d => ReadCode(d).Select(c => c with { File = Path.GetFileName(d) + "/" + c.File }))];

    /// <summary>The code under <paramref name="sourceRoot"/>: every .cs file outside build output folders.</summary>
    public static List<CodeSource> ReadCode(string sourceRoot)
    {
        var sep = Path.DirectorySeparatorChar;
        return [.. Directory.GetFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "bin" + sep, StringComparison.Ordinal) && !f.Contains(sep + "obj" + sep, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => new CodeSource(Path.GetRelativePath(sourceRoot, f), File.ReadAllText(f)))];
    }

    /// <summary>
    /// Problems of the code's text ids: an id neither catalogued as a fixed text nor inside a catalogued range, an id
    /// whose only catalogue row is pending (its row holds a text that is being moved off, so the code shows the wrong
    /// text today and loses it once the move lands), or an id without a Language row.
    /// </summary>
    public static List<string> CheckCodeTexts(IEnumerable<CodeSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var problems = new List<string>();
        var rows = Rows("ReservedIds").OfType<ReservedIdsTemplate>().ToList();
        var catalogued = rows.Where(r => r.kind == "text").Select(r => r.id).ToHashSet(StringComparer.Ordinal);
        var moving = rows.Where(r => r.kind == "pending" && !catalogued.Contains(r.id)).ToDictionary(r => r.id, r => r.use, StringComparer.Ordinal);
        // a feature's own texts are catalogued by the range it took them from
        var ranges = rows.Where(r => r.kind == "range").Select(r => r.id.Split('-')).Where(b => b.Length == 2)
            .Select(b => (First: long.TryParse(b[0], out var f) ? f : -1, Last: long.TryParse(b[1], out var l) ? l : -2)).ToList();
        bool InRange(string id) => long.TryParse(id, out var n) && ranges.Any(r => n >= r.First && n <= r.Last);
        var language = Rows("Language").Select(r => r.GetKey()).ToHashSet(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            foreach (var (line, id) in CodeTextIds(source.Text))
            {
                if (!language.Contains(id))
                    problems.Add(source.File + ":" + line + ": text id " + id + " has no Language row");
                else if (moving.TryGetValue(id, out var use))
                    problems.Add(source.File + ":" + line + ": text id " + id + " is being moved (" + use + "): read the id the catalogue gives for this use");
                else if (!catalogued.Contains(id) && !InRange(id))
                    problems.Add(source.File + ":" + line + ": text id " + id + " is not catalogued in ReservedIds");
            }
        }
        return problems;
    }

    // the text of the call's first argument: up to the first comma or closing parenthesis outside brackets and strings
    private static string FirstArgument(string text, int start)
    {
        var depth = 0;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '(' or '[' or '{':
                    depth++;
                    break;
                case ')' or ']' or '}' when depth == 0:
                    return text[start..i];
                case ')' or ']' or '}':
                    depth--;
                    break;
                case ',' when depth == 0:
                    return text[start..i];
            }
        }
        return text[start..];
    }

    // the index just past the closing brace of the block whose body starts at start
    private static int BodyEnd(string text, int start)
    {
        var depth = 1;
        for (var i = start; i < text.Length; i++)
        {
            if (text[i] == '{')
                depth++;
            else if (text[i] == '}' && --depth == 0)
                return i;
        }
        return text.Length;
    }

    private static int LineOf(string text, int index)
    {
        var line = 1;
        for (var i = 0; i < index && i < text.Length; i++)
        {
            if (text[i] == '\n')
                line++;
        }
        return line;
    }
}
