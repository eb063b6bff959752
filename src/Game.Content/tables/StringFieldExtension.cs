using System.Text;

namespace IdleGarrow.Tables;

/// <summary>The per-language string field: a language name, an int64 byte length and the text.</summary>
public static class StringFieldExtension
{
    /// <summary>The request that reads every language field of a row.</summary>
    public const string AllLanguages = "all";

    /// <summary>
    /// Reads one language field. Returns its text when <paramref name="language"/> is "all" or equals the field's
    /// language name (ordinal); otherwise skips the text by its stored length and returns null.
    /// </summary>
    public static string? ReadLanguageField(this TableReader reader, string? language)
    {
        var field = ReadLanguageFieldFull(reader, language);
        return field.value;
    }

    /// <summary>As <see cref="ReadLanguageField"/>, keeping the field's name and length.</summary>
    public static LanguageField ReadLanguageFieldFull(this TableReader reader, string? language)
    {
        var name = reader.ReadString();
        var length = reader.ReadInt64();
        if (string.Equals(language, AllLanguages, StringComparison.Ordinal) || string.Equals(name, language, StringComparison.Ordinal))
            return new LanguageField(name, length, reader.ReadString());
        // a length past the end is left unskipped: the next read then fails on the short block
        if (length >= 0 && length <= reader.Remaining)
            reader.Skip(length);
        return new LanguageField(name, length, null);
    }

    /// <summary>
    /// Writes one language field. The escape sequences a designer typed in the text (such as a backslash and n)
    /// are resolved first; the length is filled in after the text by seeking back.
    /// </summary>
    public static void WriteLanguageField(this TableWriter writer, string language, string? content)
    {
        writer.Write(language);
        var p1 = writer.Position;
        writer.Write(0L);
        var p2 = writer.Position;
        writer.Write(ResolveEscapes(content ?? string.Empty));
        var p3 = writer.Position;
        if (writer.Seek(p1, SeekOrigin.Begin) != p1)
            throw new IOException("Back to offset position failed");
        writer.Write(p3 - p2);
        if (writer.Seek(p3 - p2, SeekOrigin.Current) != p3)
            throw new IOException("Back to next field position failed");
    }

    /// <summary>
    /// Turns the escapes of authored text into the characters they stand for: \n, \r, \t, \\, \" and \'.
    /// Any other backslash is kept as written, so a stray backslash never eats the next character.
    /// </summary>
    public static string ResolveEscapes(string text)
    {
        if (text.IndexOf('\\', StringComparison.Ordinal) < 0)
            return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            var next = text[i + 1];
            char? resolved = next switch
            {
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                '\\' => '\\',
                '"' => '"',
                '\'' => '\'',
                _ => null,
            };
            if (resolved is { } r)
            {
                sb.Append(r);
                i++;
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
