using System.Text;
using System.Text.Json;
using Garrow.Engine;

namespace IdleGarrow.Arena;

/// <summary>
/// The pending fight report in the arena record: compact JSON text in its trailing field (empty when none; old saves
/// have none). A text that does not read as a report (not JSON, no fight id, a result other than 0 or 1, a battle id
/// below 0) is dropped with an error line rather than sent.
/// </summary>
public static class PvpPendingReports
{
    public static PvpPendingReport? Read(PvpDataT record)
    {
        var text = record.PendingFight;
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (Parse(text) is { } report)
            return report;
        Log.Error("[PvpBattleSystem] the arena record's pending fight report does not read (" + text.Length + " characters); it is dropped");
        record.PendingFight = "";
        return null;
    }

    public static PvpPendingReport? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object)
                return null;
            var r = new PvpPendingReport
            {
                enemyId = PvpRead.Str(o, "enemyId"), result = PvpRead.Int(o, "result"), battleId = PvpRead.Int(o, "battleId"),
                seed = PvpRead.Int(o, "seed"), fightId = PvpRead.Str(o, "fightId"),
            };
            return r.fightId.Length is > 0 and <= 64 && r.result is 0 or 1 && r.battleId >= 0 && r.enemyId.Length <= 256 ? r : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static void Write(PvpDataT record, PvpPendingReport? report) => record.PendingFight = report is null ? "" : Text(report);

    public static string Text(PvpPendingReport r)
    {
        using var stream = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("enemyId", r.enemyId);
            w.WriteNumber("result", r.result);
            w.WriteNumber("battleId", r.battleId);
            w.WriteNumber("seed", r.seed);
            w.WriteString("fightId", r.fightId);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
