using System.Text;

namespace IdleGarrow.Content;

/// <summary>An asset read as its raw bytes (text and binary files alike).</summary>
public sealed class BytesAsset
{
    public BytesAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}
