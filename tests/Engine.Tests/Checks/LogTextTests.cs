/*
 * Scans C# source as plain text, without a parser, for log calls whose string literals hold
 * characters above 127. The scan first blanks comments, then matches call openings by regex, then
 * walks from each opening parenthesis to its partner and yields the literals on the way. Blanking
 * replaces characters one for one, so an index in the blanked text gives the right line in the
 * source. One test runs the scan over the real src folder, the other over a small sample that pins
 * down what counts as a hit. The helpers share no state beyond the regex and pass positions in the
 * text to one another.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Garrow.Engine.Tests.Checks;

/// <summary>
/// Keeps the log one English log: no string literal passed to a log call in src/ holds a non-ASCII character. The
/// log calls are the project's entry points: the engine's <c>Log.Info/Warning/Error/Detail/Write</c>, the framework's
/// <c>TaggedLog.*</c>, the sound bank's <c>SoundLog.*</c> and the members systems, models, controllers and guide
/// handlers log through (<c>Log</c>, <c>LogInfo</c>, <c>LogWarning</c>, <c>LogError</c>, <c>LogErrorLine</c>).
/// Texts a player reads come from the language tables and never pass through these calls.
/// </summary>
public class LogTextTests
{
    /// <summary>
    /// The lookbehind keeps a match from starting inside a longer identifier or after a dot. The
    /// match ends just past the opening parenthesis, and LiteralsUntilClose relies on that when it
    /// starts at depth one.
    /// </summary>
    private static readonly Regex logCall = new(
        @"(?<![\w.])(?:(?:Garrow\.Engine\.)?Log\.(?:Info|Warning|Error|Detail|Write)|TaggedLog\.(?:Info|Warning|Error)|SoundLog\.(?:Log|LogWarning|LogError)|(?:\w+\.)?(?:LogError|LogWarning|LogInfo|LogErrorLine|LogDetail|Log))\s*\(",
        RegexOptions.CultureInvariant);

    [Fact]
    public void NoLogCallInTheSourcePassesANonAsciiText()
    {
        var found = new List<string>();
        var src = Path.Combine(RepoPaths.Root, "src");
        // Ordinal order keeps the failure list in the same sequence on every run, whatever order
        // the file system returns.
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The separators on both sides make this match a whole folder name, so build output is
            // left out but a file such as objects.cs is still read.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            var relative = Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/');
            foreach (var (line, literal) in NonAsciiLogTexts(File.ReadAllText(file)))
                found.Add($"{relative}:{line}: {literal}");
        }
        Assert.True(found.Count == 0, "log texts with non-ASCII characters (write them in English):\n" + string.Join("\n", found));
    }

    [Fact]
    public void TheScanFindsNonAsciiTextsInEveryKindOfLogCallAndOnlyThere()
    {
        const string source = """
            class A
            {
                void M()
                {
                    Log.Error("错误 " + x);
                    TaggedLog.Info(nameof(A),
                        "first line" + "第二");
                    LogWarning($"警告 {x}");
                    SoundLog.Log("声音", LogTag.SystemLog);
                    Garrow.Engine.Log.Info(@"逐字");
                    Log("fine " + Format("中文"));
                    // Log.Error("a comment is not a log line: 注释");
                    Label("中文 is a label");
                    Log.Info("ASCII only, with a \"quote\" and a ')'");
                }
            }
            """;
        var lines = NonAsciiLogTexts(source).Select(h => h.Line).ToArray();
        Assert.Equal([5, 7, 8, 9, 10, 11], lines);
    }

    /// <summary>The 1-based line and text of each string literal with a non-ASCII character inside a log call's parentheses.</summary>
    internal static IEnumerable<(int Line, string Literal)> NonAsciiLogTexts(string source)
    {
        // Comments go first, so a commented-out log call cannot match and a parenthesis or quote
        // in a comment cannot upset the walk.
        var code = BlankComments(source);
        foreach (Match m in logCall.Matches(code))
        {
            foreach (var (at, literal) in LiteralsUntilClose(code, m.Index + m.Length))
            {
                if (literal.Any(c => c > 127))
                    yield return (LineOf(code, at), literal);
            }
        }
    }

    private static int LineOf(string text, int index)
    {
        // One plus the line breaks before the index, so an index on the first line gives 1.
        var line = 1;
        for (var i = 0; i < index; i++)
        {
            if (text[i] == '\n')
                line++;
        }
        return line;
    }

    // comments become spaces (line breaks kept), strings and characters stay as they are
    private static string BlankComments(string s)
    {
        var b = new StringBuilder(s);
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n')
                    b[i++] = ' ';
            }
            else if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                for (; i < end; i++)
                {
                    if (s[i] != '\n')
                        b[i] = ' ';
                }
            }
            else if (s[i] == '"' || ((s[i] == '$' || s[i] == '@') && StringStart(s, i) is { }))
            {
                // Strings are jumped over whole, or the "//" in a literal such as "a//b" would be
                // blanked as a comment.
                i = SkipString(s, i).End;
            }
            else if (s[i] == '\'')
            {
                i = SkipChar(s, i);
            }
            else
            {
                i++;
            }
        }
        return b.ToString();
    }

    private static int? StringStart(string s, int i)
    {
        var j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
            j++;
        return j < s.Length && s[j] == '"' ? j : null;
    }

    // from a string's prefix ($, @) or opening quote: the index past its end and its text with quotes
    private static (int End, string Literal) SkipString(string s, int i)
    {
        var quote = StringStart(s, i) ?? i;
        // Only the prefix is searched for @, since it decides whether a backslash escapes and
        // whether a doubled quote stands for one quote.
        var verbatim = s.AsSpan(i, quote - i).Contains('@');
        if (!verbatim && quote + 2 < s.Length && s[quote + 1] == '"' && s[quote + 2] == '"')
        {
            // raw string literal: as many quotes close it as opened it
            var n = 0;
            while (quote + n < s.Length && s[quote + n] == '"')
                n++;
            var close = s.IndexOf(new string('"', n), quote + n, StringComparison.Ordinal);
            var end = close < 0 ? s.Length : close + n;
            return (end, s[quote..end]);
        }
        var k = quote + 1;
        while (k < s.Length)
        {
            if (s[k] == '\\' && !verbatim)
            {
                // Steps over the escaped character too, so \" does not end the string.
                k += 2;
                continue;
            }
            if (s[k] == '"')
            {
                if (verbatim && k + 1 < s.Length && s[k + 1] == '"')
                {
                    k += 2;
                    continue;
                }
                break;
            }
            // A regular string cannot span lines, so an unclosed one ends here instead of
            // swallowing the code below.
            if (s[k] == '\n' && !verbatim)
                break;
            k++;
        }
        // An escape at the very end can push k past the text, hence the cap.
        var stop = Math.Min(k + 1, s.Length);
        return (stop, s[quote..stop]);
    }

    /// <summary>
    /// Returns the index past a character literal. Without this, '"' would open a string and ')'
    /// would lower the depth. For '\'' the backslash skips two characters, so the third quote
    /// closes it.
    /// </summary>
    private static int SkipChar(string s, int i)
    {
        var k = i + 1;
        while (k < s.Length && s[k] != '\'' && s[k] != '\n')
            k += s[k] == '\\' ? 2 : 1;
        return Math.Min(k + 1, s.Length);
    }

    private static IEnumerable<(int At, string Literal)> LiteralsUntilClose(string s, int start)
    {
        // The call's own parenthesis is already consumed. In Log("a" + F("b")) the depth goes 1,
        // 2, 1, 0, and the walk stops there.
        var depth = 1;
        var i = start;
        while (i < s.Length && depth > 0)
        {
            var c = s[i];
            if (c == '"' || ((c == '$' || c == '@') && StringStart(s, i) is { }))
            {
                // The reported position is the quote, not the prefix, matching the literal text,
                // which also starts at the quote.
                var at = StringStart(s, i) ?? i;
                var (end, literal) = SkipString(s, i);
                yield return (at, literal);
                i = end;
                continue;
            }
            if (c == '\'')
            {
                i = SkipChar(s, i);
                continue;
            }
            if (c == '(')
                depth++;
            else if (c == ')')
                depth--;
            i++;
        }
    }
}
