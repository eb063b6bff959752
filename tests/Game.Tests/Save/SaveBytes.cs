using System.Buffers.Binary;

namespace Garrow.Game.Tests.Save;

/// <summary>Reads the layout of a finished buffer by hand, so tests check the bytes and not the generated reader.</summary>
internal static class SaveBytes
{
    public static byte[] FromHex(string spaced) => Convert.FromHexString(spaced.Replace(" ", "", StringComparison.Ordinal));

    public static int RootTable(byte[] bytes) => (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes);

    /// <summary>The absolute position of each slot's field in the root table, 0 for an absent field.</summary>
    public static int[] RootFieldPositions(byte[] bytes) => FieldPositions(bytes, RootTable(bytes));

    public static int[] FieldPositions(byte[] bytes, int table)
    {
        var vtable = table - BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(table));
        var vtableSize = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable));
        var slots = (vtableSize - 4) / 2;
        var positions = new int[slots];
        for (var n = 0; n < slots; n++)
        {
            var offset = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable + 4 + 2 * n));
            positions[n] = offset == 0 ? 0 : table + offset;
        }
        return positions;
    }

    public static bool Present(int[] positions, int slot) => slot < positions.Length && positions[slot] != 0;

    /// <summary>The target of the offset field at <paramref name="fieldPosition"/> (a string, vector or table).</summary>
    public static int Follow(byte[] bytes, int fieldPosition) =>
        fieldPosition + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(fieldPosition));

    public static string ReadString(byte[] bytes, int fieldPosition)
    {
        var at = Follow(bytes, fieldPosition);
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        Assert.Equal(0, bytes[at + 4 + length]); // zero-terminated
        return System.Text.Encoding.UTF8.GetString(bytes, at + 4, length);
    }

    public static int VectorLength(byte[] bytes, int fieldPosition) =>
        BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Follow(bytes, fieldPosition)));

    public static int ReadInt(byte[] bytes, int position) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position));

    public static long ReadLong(byte[] bytes, int position) => BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(position));

    public static double ReadDouble(byte[] bytes, int position) => BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(position));
}
