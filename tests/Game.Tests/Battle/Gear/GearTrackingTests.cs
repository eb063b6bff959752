/*
 * Opens the pet, vehicle and supply panels on a battle fixture, calls their tap handlers and
 * checks which tracking events come out, and in which order. The constructor subscribes six event
 * types to one shared list; Taken turns that list into short strings and empties it, so an
 * assertion covers only what happened since the list was last emptied. Some panels take their
 * selection from static fields, which the pet and supply tests set before calling a handler and
 * which Dispose resets.
 */
using Garrow.Game.Tests.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>The analytics records the pet, vehicle and supply panels send, with their fields, in the order a player's taps make them.</summary>
public sealed class GearTrackingTests : IDisposable
{
    private readonly BattleFixture fx = new();
    private readonly UISystem ui = new();
    private readonly CurrentContainer current;
    private readonly List<object> records = [];

    public GearTrackingTests()
    {
        GearTables.Load();
        fx.Container.GetSystem<HostLoopSystem>();
        fx.Container.RegisterSystem(ui);
        current = new CurrentContainer(fx.Container);
        GearViewTemplates.EnsureRegistered();
        fx.SceneLoaded();
        // Subscribing comes after SceneLoaded, so events sent while the scene loads stay out of
        // the list.
        fx.Container.RegisterEvent<PetTrackEvent>(e => records.Add(e));
        fx.Container.RegisterEvent<VehicleTrackEvent>(e => records.Add(e));
        fx.Container.RegisterEvent<SupplyTrackEvent>(e => records.Add(e));
        fx.Container.RegisterEvent<IapTrackEvent>(e => records.Add(e));
        fx.Container.RegisterEvent<ResourceTrackEvent>(e => records.Add(e));
        fx.Container.RegisterEvent<AdsPopupTrackEvent>(e => records.Add(e));
    }

    public void Dispose()
    {
        current.Dispose();
        // These selections are static and outlive the test instance; left set, they would point a
        // later test at a pet or supply of a fixture already disposed.
        PetView.currentSelectUid = 0;
        PetFuseView.currentSelectUid1 = PetFuseView.currentSelectUid2 = 0;
        SupplyView.currentSelectId = string.Empty;
        VehiclesView.currentSelectId = string.Empty;
        GearTables.Forget();
        fx.Dispose();
    }

    private List<string> Taken()
    {
        // A null field joins as empty text, so "pet 4 3 |2|" reads action 4, pet id 3, From empty,
        // FeedFrom 2, ExpendPetIds empty. An event without a pet shows "-" for its id.
        var list = records.Select(x => x switch
        {
            PetTrackEvent p => "pet " + p.Action + " " + (p.Pet?.unitData.Id ?? "-") + " " + p.From + "|" + p.FeedFrom + "|" + p.ExpendPetIds,
            VehicleTrackEvent v => "vehicle " + v.Action + " " + v.VehicleId,
            SupplyTrackEvent s => "supply " + s.Action + " " + s.SupplyId + "|" + s.Level + "|" + s.TreasureLevel + "|" + s.ChestType,
            IapTrackEvent i => "iap " + i.Action + " " + i.From,
            ResourceTrackEvent r => r.Action + " " + r.ResourceType + ":" + r.ResourceId + " " + r.Amount + " " + r.Balance + " " + r.Source + " " + r.SubSource,
            AdsPopupTrackEvent a => "ads " + a.Action + " " + a.Source,
            _ => x.ToString()!,
        }).ToList();
        // ToList has already run the lazy Select, so clearing the source cannot empty the result.
        records.Clear();
        return list;
    }

    [Fact]
    public void The_pet_panels_track_opening_taking_into_battle_feeding_fusing_and_a_chest_bought()
    {
        var a = fx.Gear.AddBattlePet("1", 1);
        var b = fx.Gear.AddBattlePet("3", 1);
        fx.Gear.AddBattlePet("1", 1);
        fx.Gear.ChangeCurrentBattlePet(a);
        fx.Gear.ChangeFoodCount(10);
        var view = ui.OpenPanel<PetView>()!;
        // The selection moves to pet b only after the panel has opened, so the opening record
        // names pet 1, then in battle, and the equip and feed records name pet 3.
        PetView.currentSelectUid = b;
        view.Refresh();
        view.OnEquip();
        view.OnFeed(10);
        Assert.Equal(["iap 1 Pet", "pet 1 1 ||", "pet 3 3 ||", "pet 4 3 |2|", "pet 5 3 ||"], Taken());

        // fuse the third pet from the other two
        var target = fx.Gear.GetPetDic().Keys.Last();
        PetView.currentSelectUid = target;
        // The gear refuses to remove the pet in battle, so the target takes that place before the
        // other two are used up.
        fx.Gear.ChangeCurrentBattlePet(target);
        var fuse = ui.OpenPanel<PetFuseView>()!;
        PetFuseView.currentSelectUid1 = a;
        PetFuseView.currentSelectUid2 = b;
        records.Clear();
        fuse.OnFuse();
        Assert.Contains("pet 6 1 ||1,3", Taken());

        // a chest for one ticket: the draw, the box and the ticket spent
        fx.Gear.ChangePetChestTicketCount(1);
        Assert.NotNull(PetChestBuy.Buy(fx.Container, new PetChestTemplate { key = "10001", type = 1, price = 1, poolWeight = "1,1" }, canBuy: true));
        // One ticket at price 1 leaves a balance of 0, and the last field of that record is the
        // chest's key.
        Assert.Equal(["pet 2 1 1||", "getResource 3:9 1 1 9 ", "useResource 5:6 1 0 13 10001"], Taken());
    }

    [Fact]
    public void The_vehicle_panels_track_opening_buying_making_current_and_a_level_up()
    {
        // 200 diamonds pay for the vehicle exactly: the useResource record shows 200 spent and 0
        // left.
        fx.Container.GetSystem<UserDataSystem>().ChangeDiamond(200, true);
        var info = ui.OpenPanel<VehiclesInfoView>(new VehiclesInfoViewData { vehiclesId = "1", type = 0 })!;
        info.OnBuy();
        Assert.Equal(["vehicle 2 1", "vehicle 3 1", "useResource 1:2 200 0 20 1"], Taken());

        fx.Gear.ChangeVehiclesUpgradeLevelCount(1);
        var view = ui.OpenPanel<VehiclesView>()!;
        view.OnUpgrade();
        Assert.Equal(["vehicle 1 1", "iap 1 Vehicle", "useResource 5:2 1 0 19 ", "vehicle 4 1"], Taken());
    }

    [Fact]
    public void The_supply_panels_track_opening_equipping_upgrading_and_the_chest()
    {
        foreach (var id in new[] { "2001", "2002" })
            fx.Gear.AddSupply(id, 0);
        var view = ui.OpenPanel<SupplyView>()!;
        SupplyView.currentSelectId = "2002";
        view.OnEquip();
        view.OnDisEquip();
        Assert.Equal(["supply 1 |||", "supply 2 2002|1||", "supply 3 2002|1||"], Taken());

        // Fifty tickets cover one ten-draw exactly, seen below as 50 spent and 0 left.
        fx.Gear.ChangeSupplyChestTicketCount(50);
        var chest = ui.OpenPanel<SupplyChestOpenView>()!;
        chest.TicketDraw(SupplyRules.Draw10Count, SupplyRules.Draw10Price, 1, chest.Is10Enough);
        Assert.Equal(["supply 5 ||1|", "ads 2 100", "iap 1 Supply", "getResource 3:12 10 10 9 ", "supply 6 ||1|1", "useResource 5:4 50 0 17 "], Taken());
    }
}
