namespace IdleGarrow.State;

/// <summary>
/// One file of a save transaction: its file name inside the working folder and its new bytes: the first
/// <see cref="Count"/> bytes of <see cref="Bytes"/> (a pooled buffer may be longer than the file).
/// </summary>
public readonly record struct SaveEntry(string FileName, byte[] Bytes)
{
    public SaveEntry(string fileName, byte[] bytes, int length)
        : this(fileName, bytes)
    {
        if ((uint)length > (uint)bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        Length = length;
    }

    private int Length { get; } = -1;

    /// <summary>How many bytes of <see cref="Bytes"/> the file holds.</summary>
    public int Count => Length >= 0 ? Length : Bytes.Length;

    /// <summary>The file's bytes.</summary>
    public ReadOnlySpan<byte> Span => Bytes.AsSpan(0, Count);
}
