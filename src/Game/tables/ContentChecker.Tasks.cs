using System.Globalization;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>
    /// The main task rules beyond the references: every target is a whole number of at least 1, and a furniture
    /// task names a piece of its own level.
    /// </summary>
    public static List<string> CheckTaskChains()
    {
        var problems = new List<string>();
        var levelPieces = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var row in Rows("Level").OfType<LevelTemplate>())
            levelPieces[row.key] = new HashSet<string>((row.furnitureId ?? []).Select(f => f.Split(':')[0]), StringComparer.Ordinal);
        foreach (var row in Rows("Task").OfType<TaskTemplate>())
        {
            var where = "Task row " + row.key;
            if (int.TryParse(row.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target) && target < 1)
                problems.Add(where + ": the target " + target + " must be at least 1");
            if (row.taskType is "UnlockSlot" or "UpgradeSlot" or "DeliverItem"
                && levelPieces.TryGetValue(row.level.ToString(CultureInfo.InvariantCulture), out var pieces)
                && !pieces.Contains(row.param0 ?? string.Empty))
                problems.Add(where + ": furniture " + row.param0 + " is not a piece of level " + row.level);
        }
        return problems;
    }
}
