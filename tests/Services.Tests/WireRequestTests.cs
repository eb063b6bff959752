using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;

namespace Garrow.Services.Tests;

/// <summary>
/// The request records read what the checked readers over the parsed body read, and refuse what they refused with
/// the same message: the wire did not change when the paths moved to records.
/// </summary>
public sealed class WireRequestTests
{
    // a body → what the readers over the parsed body make of a profile (ids, name, numbers) and a lobby's list
    private static string ByTheReaders(string body)
    {
        try
        {
            var o = ServicesHttp.ParseObject(body);
            var p = o.Obj("player");
            var profile = string.Join("|", p.Id("playerId"), p.Name("playerName", 23), p.Int32In("avatar", 0, 100_000), p.Int32In("level", 0, 1_000_000),
                p.Int32In("battlePower", 0, int.MaxValue), p.Int32In("isVIP", 0, 1));
            return profile + "|" + string.Join(",", o.StrArray("attackPlayerIdList")) + "|" + o.Int32("size", 10) + "|" + o.Int32In("result", 0, 1);
        }
        catch (BadBodyException e)
        {
            return "400: " + e.Message;
        }
    }

    internal sealed class Both
    {
        public ArenaProfileFields? Player { get; init; }

        public List<string?>? AttackPlayerIdList { get; init; }

        public long? Size { get; init; }

        public long? Result { get; init; }
    }

    private static string ByTheRecord(string body)
    {
        try
        {
            // the two records of a lobby and a profile, read from the same body
            var pvp = WireRequests.Parse(Encoding.UTF8.GetBytes(body), ServicesRequestJson.Default.PvpRequest);
            var page = WireRequests.Parse(Encoding.UTF8.GetBytes(body), ServicesRequestJson.Default.ArenaPageRequest);
            var lobby = WireRequests.Parse(Encoding.UTF8.GetBytes(body), ServicesRequestJson.Default.LobbyRequest);
            var fight = WireRequests.Parse(Encoding.UTF8.GetBytes(body), ServicesRequestJson.Default.FightReportRequest);
            var p = pvp.Player ?? new ArenaProfileFields();
            var id = WireRequests.Id(p.PlayerId, "playerId");
            var b = p.Base(id);
            return string.Join("|", id, b.Name, b.Avatar, b.Level, b.Power, b.IsVip) + "|" + string.Join(",", WireRequests.Ids(lobby.AttackPlayerIdList, "attackPlayerIdList"))
                + "|" + WireRequests.Int32(page.Size, "size", 10) + "|" + WireRequests.Int32In(fight.Result, "result", 0, 1);
        }
        catch (BadBodyException e)
        {
            return "400: " + e.Message;
        }
    }

    public static TheoryData<string> Bodies() =>
    [
        """{"player":{"playerId":"p-1","playerName":"Ann","avatar":3,"level":10,"battlePower":500,"isVIP":1},"attackPlayerIdList":["a1","a2"],"size":"20","result":true}""",
        // numbers as texts, booleans, nulls and absent fields take the readers' fallbacks
        """{"player":{"playerId":"p","avatar":"7","level":null,"isVIP":false},"size":null,"result":"1"}""",
        """{"player":null,"attackPlayerIdList":null}""",
        "{}",
        // unknown members are ignored, a repeated one is read as its last
        """{"player":{"playerId":"p","unknown":{"deep":[1,2]}},"size":5,"size":7}""",
        """{"Player":{"playerId":"p"},"SIZE":3}""",
        // refusals, each naming its member
        """{"player":{"playerId":5}}""",
        """{"player":{"playerId":"has space"}}""",
        """{"player":{"playerId":"p","playerName":"a<b"}}""",
        """{"player":{"playerId":"p","playerName":"\u202Eevil"}}""",
        """{"player":{"playerId":"p","playerName":"x\ud800"}}""",
        """{"player":{"playerId":"p","playerName":"x\u0000"}}""",
        """{"player":{"playerId":"p","level":-1}}""",
        """{"player":{"playerId":"p","level":1.5}}""",
        """{"player":{"playerId":"p","level":"many"}}""",
        """{"player":{"playerId":"p","level":"123456789012345678901234567890123"}}""",
        """{"player":{"playerId":"p","level":[1]}}""",
        """{"player":"p"}""",
        """{"attackPlayerIdList":"a1"}""",
        """{"attackPlayerIdList":["a1",7]}""",
        """{"attackPlayerIdList":["a1",null]}""",
        """{"attackPlayerIdList":["bad id"]}""",
        """{"size":99999999999}""",
        """{"result":2}""",
        // the body itself
        "[1,2]",
        "\"text\"",
        "{\"player\":",
        "{} {}",
        "{\"a\":1,}",
    ];

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ARecordReadsAndRefusesAsTheReadersDid(string body) => Assert.Equal(ByTheReaders(body), ByTheRecord(body));

    [Fact]
    public void TheGearIsStoredAsBefore()
    {
        var gear = WireRequests.Parse("""{"petId":"12","petAttribute":"{\"a\":1}","flutterEquipmentId":"w1","vehiclesQuality":true,"extra":1}"""u8.ToArray(),
            ServicesRequestJson.Default.UpdateEquipmentRequest);
        var stored = JsonSerializer.Serialize(gear.Checked(), ServicesRequestJson.Default.StoredEquipment);
        Assert.Equal("""{"flutterEquipmentId":"w1","flutterEquipmentLevel":"","flutterEquipmentQuality":"","flutterEquipmentAttribute":"","tacticsEquipmentId":"","unlockTacticsEquipmentId":"","tacticsEquipmentLevel":"","unlockTacticsEquipmentLevel":"","tacticsEquipmentQuality":"","petId":12,"petLevel":0,"petQuality":0,"petAttribute":"{\u0022a\u0022:1}","vehiclesId":0,"vehiclesLevel":0,"vehiclesQuality":1}""", stored);
    }
}
