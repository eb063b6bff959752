using System.Globalization;
using System.Text.Json;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;

namespace Garrow.Services;

/// <summary>
/// The arena's 50 bot line-ups, seeded once per database and content (see <see cref="Version"/>): BattleLevel rows spread over the table (the row's
/// weapons as the gear, rising level and power), looks from the hero-type Actor rows in turn, each bot named after its
/// look (the game draws an arena player on the hero's figure, so a bot named after a street enemy would stand there
/// as somebody else; a look the content leaves unnamed keeps the row's name), and scores that fill ranks 1 to 50 (the
/// 50th at 1,030, each rank 30 above the next). Players' uploads join them.
/// </summary>
public static class ArenaBots
{
    public const int Count = 50;

    public static IReadOnlyList<ArenaProfile> Build(ArenaContent content)
    {
        var bots = new List<ArenaProfile>(Count);
        for (var i = 0; i < Count; i++)
        {
            // weakest first: bot i uses a row at the same fraction of the table
            var row = content.Levels[content.Levels.Count * i / Count];
            var level = 1 + i;
            var power = (int)(row.Hp + 5 * row.Atk) + 20 * i;
            var score = 1030 + 30 * i;
            var gear = new[] { row.WeaponMelee, row.WeaponRange }.Where(w => w.Length > 0).ToList();
            var gearIds = string.Join("_", Enumerable.Range(0, 6).Select(slot => slot < gear.Count ? gear[slot] : "0"));
            var zeros = string.Join("_", Enumerable.Range(0, 6).Select(slot => slot < gear.Count ? "1" : "0"));
            var equipment = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["flutterEquipmentId"] = gearIds,
                ["flutterEquipmentLevel"] = string.Join("_", Enumerable.Range(0, 6).Select(slot => slot < gear.Count ? (1 + i / 5).ToString(CultureInfo.InvariantCulture) : "0")),
                ["flutterEquipmentQuality"] = zeros,
                ["flutterEquipmentAttribute"] = "[[],[],[],[],[],[]]",
                ["tacticsEquipmentId"] = "0_0_0",
                ["unlockTacticsEquipmentId"] = "",
                ["tacticsEquipmentLevel"] = "0_0_0",
                ["unlockTacticsEquipmentLevel"] = "",
                ["tacticsEquipmentQuality"] = "0_0_0",
                ["petId"] = 0,
                ["petLevel"] = 0,
                ["petQuality"] = 0,
                ["petAttribute"] = "{}",
                ["vehiclesId"] = 0,
                ["vehiclesLevel"] = 0,
                ["vehiclesQuality"] = 0,
            });
            var figure = content.Figures[i % content.Figures.Count];
            var name = figure.Name.Length > 0 ? figure.Name : row.Name;
            bots.Add(new ArenaProfile("bot:" + (i + 1).ToString("00", CultureInfo.InvariantCulture), "b" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + "x" + row.Key,
                name, figure.ActorId, level, power, 0, score, 0, 0, equipment, IsBot: true));
        }
        return bots;
    }

    public static int StartScore => ArenaRules.StartScore;

    /// <summary>
    /// The line-ups' version: a hash of every field a bot is written with, so a database is reseeded exactly when the
    /// content changes a bot (a renamed row, other weapons, another avatar). Positive and above any bot count, which
    /// the version's row held before it held versions.
    /// </summary>
    public static long Version(IReadOnlyList<ArenaProfile> bots)
    {
        var text = new System.Text.StringBuilder();
        foreach (var b in bots)
            text.Append(CultureInfo.InvariantCulture, $"{b.PlayerId}\t{b.PublicId}\t{b.Name}\t{b.Avatar}\t{b.Level}\t{b.Power}\t{b.Score}\t{b.Equipment}\n");
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        return (long)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash) >> 2) + Count + 1;
    }
}
