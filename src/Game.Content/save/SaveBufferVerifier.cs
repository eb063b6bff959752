/*
 * Walks a save buffer from its root offset through the fields its object form knows, reading bytes
 * in place and building no record. Verify starts one Walk, whose Table and Field methods call each
 * other down the tree; the first failed check returns false all the way up. ShapeOf supplies each
 * table's field list by reflection and caches it for later calls. Within a walk, each position is
 * range-checked before it is read, and that order must stay. SaveRecordFormat.DecodeVerified
 * unpacks the bytes only after a true result.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;

namespace IdleGarrow.Save;

/// <summary>
/// A structural check of a save buffer of any length, for the buffers the runtime's verifier cannot check
/// (longer than 32767 bytes, see <see cref="SaveRecordVerifier"/>). It applies the generated verifiers'
/// rules with 64-bit position arithmetic: the root offset, every table's vtable, every field's bounds and
/// alignment, strings with their terminator, vectors, nested tables, the required ids, and the same depth
/// and table-count limits. The field list of each table is taken from its object form, whose properties
/// are the table's fields in slot order.
/// </summary>
internal static class SaveBufferVerifier
{
    private const int MaxDepth = 64;
    private const int MaxTables = 1_000_000;
    private const long MaxBufferSize = int.MaxValue;

    /// <summary>
    /// Shared by all calls and filled when a walk first meets an object form, so the reflection
    /// cost is not paid per save.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TableShape> shapes = new();

    // the ids that must be present for these tables to be valid
    private static readonly HashSet<(string Table, string Field)> requiredFields = new()
    {
        (nameof(FurnitureDataT), nameof(FurnitureDataT.Id)),
        (nameof(SceneBounsUpgradeLevelDataT), nameof(SceneBounsUpgradeLevelDataT.Id)),
        (nameof(IdleAbilityItemDataT), nameof(IdleAbilityItemDataT.Id)),
    };

    private enum FieldKind
    {
        Scalar,
        String,
        ScalarVector,
        StringVector,
        TableVector,
        Table,
    }

    /// <summary>
    /// Size is the bytes held in the table itself (4 for an offset), except for a ScalarVector,
    /// where it is the size of one element. Table is the nested object form, null for kinds that
    /// hold no tables.
    /// </summary>
    private sealed record FieldShape(FieldKind Kind, int Size, bool Required, Type? Table);

    private sealed record TableShape(FieldShape[] Fields);

    /// <summary>Whether <paramref name="bytes"/> is a sound buffer whose root has the object form <paramref name="root"/>.</summary>
    public static bool Verify(byte[] bytes, Type root) => Verify(bytes, root, MaxTables);

    /// <summary>As <see cref="Verify(byte[], Type)"/>, refusing a buffer that visits more than <paramref name="maxTables"/> tables.</summary>
    public static bool Verify(byte[] bytes, Type root, int maxTables)
    {
        // A caller can lower the table limit but not raise it above MaxTables. Null or empty bytes
        // become an empty span, which the root offset check refuses.
        var walk = new Walk(bytes, Math.Min(maxTables, MaxTables));
        if (!walk.IndirectOffsetOk(0))
            return false;
        return walk.Table(walk.Follow(0), root);
    }

    private static TableShape ShapeOf(Type objectForm) => shapes.GetOrAdd(objectForm, static type =>
    {
        // The array index becomes the vtable slot, so the sort by metadata token must give the
        // slot order. Reordering an object form's properties would check fields under the wrong
        // kind.
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken).ToArray();
        var fields = new FieldShape[properties.Length];
        for (var i = 0; i < properties.Length; i++)
        {
            var p = properties[i];
            var required = requiredFields.Contains((type.Name, p.Name));
            // The arms' order matters: string and List are classes too, so they must be matched
            // before the nested table arm. Only the string arm passes the required flag on.
            fields[i] = p.PropertyType switch
            {
                var t when t == typeof(string) => new FieldShape(FieldKind.String, 4, required, null),
                var t when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) => VectorShape(t.GetGenericArguments()[0]),
                var t when t.IsClass => new FieldShape(FieldKind.Table, 4, false, t),
                var t => new FieldShape(FieldKind.Scalar, ScalarSize(t), false, null),
            };
        }
        return new TableShape(fields);
    });

    private static FieldShape VectorShape(Type element)
    {
        if (element == typeof(string))
            return new FieldShape(FieldKind.StringVector, 4, false, null);
        if (element.IsClass)
            return new FieldShape(FieldKind.TableVector, 4, false, element);
        return new FieldShape(FieldKind.ScalarVector, ScalarSize(element), false, null);
    }

    /// <summary>
    /// A property type without a size here throws, which DecodeVerified turns into a failed decode.
    /// </summary>
    private static int ScalarSize(Type type) => type == typeof(bool) ? 1
        : type == typeof(int) || type == typeof(float) ? 4
        : type == typeof(long) || type == typeof(double) ? 8
        : throw new NotSupportedException("no save field has the type " + type.Name);

    private ref struct Walk
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int depth;
        private int tables;
        private readonly int maxTables;

        public Walk(ReadOnlySpan<byte> bytes, int maxTables)
        {
            this.bytes = bytes;
            this.maxTables = maxTables;
            depth = 0;
            tables = 0;
        }

        private readonly long Length => bytes.Length;

        // an element of `size` bytes at `pos` lies inside the buffer
        private readonly bool ElementOk(long pos, long size) => pos >= 0 && size < Length && pos <= Length - size;

        /// <summary>
        /// The mask tests alignment only for sizes that are powers of two. ElementOk also refuses
        /// an element as long as the whole buffer.
        /// </summary>
        private readonly bool ScalarOk(long pos, long size) => (pos & (size - 1)) == 0 && ElementOk(pos, size);

        private readonly uint ReadUInt(long pos) => BinaryPrimitives.ReadUInt32LittleEndian(bytes[(int)pos..]);

        private readonly short ReadShort(long pos) => BinaryPrimitives.ReadInt16LittleEndian(bytes[(int)pos..]);

        public readonly bool IndirectOffsetOk(long pos)
        {
            if (!ScalarOk(pos, 4))
                return false;
            long offset = ReadUInt(pos);
            // This proves only that the target's first byte exists; whoever reads the target
            // checks its full size.
            return offset != 0 && offset < MaxBufferSize && ElementOk(pos + offset, 1);
        }

        public readonly long Follow(long pos) => pos + ReadUInt(pos);

        // a vector's (or string's) length field and its elements; returns the position just past the elements
        private readonly long VectorEnd(long pos, long elementSize)
        {
            if (!ScalarOk(pos, 4))
                return -1;
            long count = ReadUInt(pos);
            // Bounds the count before multiplying: with 8-byte elements, 268435455 or more is
            // refused.
            if (count >= MaxBufferSize / elementSize)
                return -1;
            var byteSize = 4 + elementSize * count;
            return ElementOk(pos, byteSize) ? pos + byteSize : -1;
        }

        private readonly bool StringOk(long pos)
        {
            var end = VectorEnd(pos, 1);
            return end >= 0 && ElementOk(end, 1) && bytes[(int)end] == 0;
        }

        public bool Table(long pos, Type objectForm)
        {
            // Depth is undone only on success, since a failure ends the whole walk. The table
            // count never goes down, so a sub-table reached by two offsets counts twice.
            depth++;
            tables++;
            if (!ScalarOk(pos, 4))
                return false;
            // The stored distance is signed and subtracted: a table at 20 holding 8 has its vtable
            // at 12.
            var vtable = pos - BinaryPrimitives.ReadInt32LittleEndian(bytes[(int)pos..]);
            if (depth > MaxDepth || tables > maxTables || !ScalarOk(vtable, 2))
                return false;
            long vtableSize = ReadShort(vtable);
            if (vtableSize < 0 || (vtableSize & 1) != 0 || !ElementOk(vtable, vtableSize))
                return false;

            var fields = ShapeOf(objectForm).Fields;
            for (var slot = 0; slot < fields.Length; slot++)
            {
                // The first 4 bytes of a vtable are its header, so slot 3 is at byte 10. A vtable
                // of 10 bytes ends before it, and the field counts as absent, as a stored 0 does.
                var entry = 4 + 2L * slot;
                long relative = entry < vtableSize ? ReadShort(vtable + entry) : 0;
                var field = fields[slot];
                if (relative == 0)
                {
                    if (field.Required)
                        return false;
                    continue;
                }
                if (!Field(pos + relative, field))
                    return false;
            }
            depth--;
            return true;
        }

        private bool Field(long at, FieldShape field)
        {
            // The vtable entry is a signed short, so a negative one can put the field before the
            // buffer.
            if (at < 0)
                return false;
            if (field.Kind == FieldKind.Scalar)
                return (at & (field.Size - 1)) == 0 && ElementOk(at, field.Size);
            if (!IndirectOffsetOk(at))
                return false;
            var target = Follow(at);
            switch (field.Kind)
            {
                case FieldKind.String:
                    return StringOk(target);
                case FieldKind.ScalarVector:
                    return VectorEnd(target, field.Size) >= 0;
                case FieldKind.Table:
                    return Table(target, field.Table!);
                default:
                    // The whole offset array is checked first, so the loop can trust the count and
                    // stays within the buffer. An empty vector passes.
                    if (VectorEnd(target, 4) < 0)
                        return false;
                    long count = ReadUInt(target);
                    for (long i = 0; i < count; i++)
                    {
                        // Each offset counts from its own position, not from the vector's start.
                        var element = target + 4 + 4 * i;
                        if (!IndirectOffsetOk(element))
                            return false;
                        var ok = field.Kind == FieldKind.StringVector ? StringOk(Follow(element)) : Table(Follow(element), field.Table!);
                        if (!ok)
                            return false;
                    }
                    return true;
            }
        }
    }
}
