using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>One asset bundle ("group"): its CRC, size, load flags and the bundles it depends on.</summary>
public sealed class GroupManifest
{
    /// <summary>The byte that closes every group record ("+").</summary>
    public const byte EndMark = 43;

    public uint variant;
    public uint crc;
    public long size;
    public string name = string.Empty;
    public bool embedded;
    public bool beforeCode;
    public bool beforeGame;
    public bool isScene;
    public List<string> dependencies = new();

    /// <summary>Never written to the file; always empty at run time.</summary>
    public List<string> assets = new();

    /// <summary>The bundle's file name: its name, "_" and its CRC as an unsigned decimal number.</summary>
    public string FileName => name + "_" + crc.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ToBytes(BinaryWriter writer)
    {
        writer.Write(variant);
        writer.Write(crc);
        writer.Write(size);
        writer.Write(name ?? string.Empty);
        writer.Write(embedded);
        writer.Write(beforeCode);
        writer.Write(beforeGame);
        writer.Write(isScene);
        writer.Write(dependencies.Count);
        foreach (var dependency in dependencies)
            writer.Write(dependency ?? string.Empty);
        writer.Write(EndMark);
    }

    /// <summary>Reads one group record; a wrong end mark is logged and the record kept.</summary>
    public static GroupManifest FromBytes(BinaryReader reader)
    {
        var group = new GroupManifest
        {
            variant = reader.ReadUInt32(),
            crc = reader.ReadUInt32(),
            size = reader.ReadInt64(),
            name = reader.ReadString(),
            embedded = reader.ReadBoolean(),
            beforeCode = reader.ReadBoolean(),
            beforeGame = reader.ReadBoolean(),
            isScene = reader.ReadBoolean(),
        };
        var count = reader.ReadInt32();
        if (count < 0)
            throw new FormatException(TreeNode.ParseError);
        for (var i = 0; i < count; i++)
            group.dependencies.Add(reader.ReadString());
        if (reader.ReadByte() != EndMark)
            Log.Error("[Addressable]Error Format " + group.name);
        return group;
    }
}
