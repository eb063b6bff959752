using System.Buffers;
using Google.FlatBuffers;

namespace IdleGarrow.Save;

/// <summary>
/// Packs the records saved every few seconds (the two preference records, the tasks) exactly as the generated
/// packers do (the same builder calls in the same order, so the same bytes), but the items' offsets go into a pooled
/// array instead of a new one per save. The string preferences are saved every second (the total game time) and
/// the tasks every five, so this keeps the steady save frame at 0 B.
/// </summary>
internal static class PrefsRecordPacking
{
    public static int PackStringPrefs(FlatBufferBuilder builder, GameStringPrefsDataT record)
    {
        if (record is null)
            return 0;
        var vector = default(VectorOffset);
        if (record.StringPrefs is { } pairs)
        {
            var offsets = ArrayPool<Offset<StringStringPair>>.Shared.Rent(Math.Max(1, pairs.Count));
            try
            {
                for (var j = 0; j < pairs.Count; j++)
                    offsets[j] = StringStringPair.Pack(builder, pairs[j]);
                builder.StartVector(4, pairs.Count, 4);
                for (var i = pairs.Count - 1; i >= 0; i--)
                    builder.AddOffset(offsets[i].Value);
                vector = builder.EndVector();
            }
            finally
            {
                ArrayPool<Offset<StringStringPair>>.Shared.Return(offsets);
            }
        }
        return GameStringPrefsData.CreateGameStringPrefsData(builder, vector).Value;
    }

    /// <summary>
    /// The daily and pass tasks' record, as the generated packer writes it, with the tasks' offsets in a pooled
    /// array: the pass saves its tasks every five seconds.
    /// </summary>
    public static int PackDailyRefreshTasks(FlatBufferBuilder builder, DailyRefreshTaskDataT record)
    {
        if (record is null)
            return 0;
        var vector = default(VectorOffset);
        if (record.PassTaskList is { } tasks)
        {
            var offsets = ArrayPool<Offset<DailyTaskData>>.Shared.Rent(Math.Max(1, tasks.Count));
            try
            {
                for (var j = 0; j < tasks.Count; j++)
                    offsets[j] = DailyTaskData.Pack(builder, tasks[j]);
                builder.StartVector(4, tasks.Count, 4);
                for (var i = tasks.Count - 1; i >= 0; i--)
                    builder.AddOffset(offsets[i].Value);
                vector = builder.EndVector();
            }
            finally
            {
                ArrayPool<Offset<DailyTaskData>>.Shared.Return(offsets);
            }
        }
        return DailyRefreshTaskData.CreateDailyRefreshTaskData(builder, vector).Value;
    }

    public static int PackIntPrefs(FlatBufferBuilder builder, GameIntPrefsDataT record)
    {
        if (record is null)
            return 0;
        var vector = default(VectorOffset);
        if (record.IntPrefs is { } pairs)
        {
            var offsets = ArrayPool<Offset<StringIntPair>>.Shared.Rent(Math.Max(1, pairs.Count));
            try
            {
                for (var j = 0; j < pairs.Count; j++)
                    offsets[j] = StringIntPair.Pack(builder, pairs[j]);
                builder.StartVector(4, pairs.Count, 4);
                for (var i = pairs.Count - 1; i >= 0; i--)
                    builder.AddOffset(offsets[i].Value);
                vector = builder.EndVector();
            }
            finally
            {
                ArrayPool<Offset<StringIntPair>>.Shared.Return(offsets);
            }
        }
        return GameIntPrefsData.CreateGameIntPrefsData(builder, vector).Value;
    }
}
