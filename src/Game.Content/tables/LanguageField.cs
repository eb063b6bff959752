namespace IdleGarrow.Tables;

/// <summary>One per-language text of a row: the language's name, the byte length of its text and the text.</summary>
public readonly struct LanguageField
{
    public readonly string language;
    public readonly long offset;
    public readonly string? value;

    public LanguageField(string language, long offset, string? value)
    {
        this.language = language;
        this.offset = offset;
        this.value = value;
    }

    public static implicit operator string?(LanguageField field) => field.value;

    public override string ToString() => value ?? string.Empty;
}
