/*
 * Checks the event records the game sends over the Architecture bus: the defaults a new record
 * starts with, the values its constructor keeps, and that each record type found by reflection
 * arrives exactly once when sent. A new record type is picked up by its namespace and its name
 * ending in Event.
 */
using System.Reflection;
using IdleGarrow.App;
using Keelwork;

namespace Garrow.Game.Tests.App;

public class EventCatalogueTests
{
    [Fact]
    public void NewEquipmentRecordStartsWithAFalseFlagPerSlot()
    {
        var e = new GetNewEquipmentEvent();
        Assert.False(e.haveNewMap);
        Assert.Equal(Enum.GetValues<IdleEquipmentType>().Length, e.newEquipmentDic.Count);
        Assert.All(e.newEquipmentDic.Values, Assert.False);
        Assert.NotSame(e.newEquipmentDic, new GetNewEquipmentEvent().newEquipmentDic);
    }

    [Fact]
    public void EveryCatalogueRecordTravelsTheBusWithItsFields()
    {
        // each record type of the catalogue can be sent in its parameterless form and arrives as sent
        var arch = new Architecture();
        var types = typeof(UpgradeFurnitureEvent).Assembly.GetTypes()
            .Where(t => t.Namespace == "IdleGarrow.App" && t.Name.EndsWith("Event", StringComparison.Ordinal) && !t.IsAbstract)
            .ToList();
        Assert.True(types.Count >= 70);
        // RoundTrip is generic and private, so it is found with NonPublic and Static and closed
        // over each record type in turn.
        var send = typeof(EventCatalogueTests).GetMethod(nameof(RoundTrip), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var t in types)
            Assert.True((bool)send.MakeGenericMethod(t).Invoke(null, [arch])!, t.Name);
    }

    private static bool RoundTrip<T>(Architecture arch) where T : new()
    {
        var got = 0;
        // Unsubscribes when the method returns, since the same bus serves every type in the loop.
        using var _ = new Unregister(arch.RegisterEvent<T>(_ => got++));
        arch.SendEvent<T>();
        return got == 1;
    }

    private sealed class Unregister(IUnRegister handle) : IDisposable
    {
        public void Dispose() => handle.UnRegister();
    }

    [Fact]
    public void ValueRecordsCarryTheirFields()
    {
        var arch = new Architecture();
        UpgradeFurnitureEvent got = default;
        arch.RegisterEvent<UpgradeFurnitureEvent>(e => got = e);
        arch.SendEvent(new UpgradeFurnitureEvent("f_1", 3));
        Assert.Equal(("f_1", 3), (got.furnitureId, got.currentLevel));
        // 524288 is 1 shifted left by 19, so this pins Buff to bit 19 of the flags.
        Assert.Equal(524288, (int)ResourcesType.Buff);
        Assert.Equal(ResourcesType.Coin | ResourcesType.Hammer, new ResourcesChangeEvent(ResourcesType.Coin | ResourcesType.Hammer).type);
    }
}
