/*
 * Checks how PetModel fills a pet's entries and changes them as its rarity and level rise. The
 * constructor swaps the table lookups for simple formulas and the random source for a scripted
 * one, so entry types and values can be worked out by hand. Tests add pets through AddBattlePet,
 * upgrade them and read EntryDataList.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State.Models;

public sealed class PetModelTests : IDisposable
{
    private readonly ModelFixture f = new();
    private readonly PetModel model;

    public PetModelTests()
    {
        // rarity r: base r, upgrade 0.1 x r; anti base 10 x r, anti upgrade r
        model = new PetModel
        {
            PetRowOf = _ => new PetTemplate { buffType = 9 },
            RarityRowOf = r => new PetRarityTemplate { buffBase = r, buffUpgrade = 0.1f * r, antiBuffBase = 10 * r, antiBuffUpgrade = r },
            UnlockEntryRarities = () => [2, 4],
            // always the first remaining candidate
            Random = new ScriptedRandom(0),
        };
        f.Add(model);
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_pet_gets_every_entry_slot_at_once_and_rarity_ups_open_them()
    {
        var pet = model.AddBattlePet("p", 2);
        Assert.Equal(1, pet.UniqueId);
        Assert.Equal(2, model.AddBattlePet("p", 1).UniqueId);
        // the template's type with its base, an active anti type, then a slot-2 type still closed
        Assert.Equal([(9, 2f), (11, 20f), (4, 0f)], pet.EntryDataList.Select(e => (e.EntryType, e.EntryValue)));

        // At rarity 3 the first two values become 3 and 10 x 3 = 30. The last entry opens at
        // rarity 4, the second unlock rarity, so it holds 0 until the next upgrade.
        model.PetUpgradeRarity(pet);
        Assert.Equal([(9, 3f), (11, 30f), (4, 0f)], pet.EntryDataList.Select(e => (e.EntryType, e.EntryValue)));
        model.PetUpgradeRarity(pet);
        Assert.Equal([(9, 4f), (11, 40f), (4, 4f)], pet.EntryDataList.Select(e => (e.EntryType, e.EntryValue)));
    }

    [Fact]
    public void Levels_go_to_active_entries_only()
    {
        var pet = model.AddBattlePet("p", 1);
        model.PetUpgradeLevel(pet, 30, 3);
        Assert.Equal(30, pet.TotalCost);
        // Base 1 plus three levels of 0.1 gives 1.3. Rarity 1 is below both unlock rarities, so
        // the other entries are closed and stay at 0.
        Assert.Equal(1.3f, pet.EntryDataList[0].EntryValue, 5);
        Assert.All(pet.EntryDataList.Skip(1), e => Assert.Equal(0f, e.EntryValue));
    }

    [Fact]
    public void A_slot_with_no_candidate_left_is_skipped()
    {
        // The pet already holds these types, which leaves nothing to draw; the call must return
        // without adding a duplicate.
        int[] all = [4, 5, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16, 17];
        var pet = new PetUnitDataT { Rarity = 1, EntryDataList = [.. all.Select(t => new PetEntryDataT { EntryType = t, EntryValue = 1 })] };
        model.AddNewEntry(pet, all.Length, false);
        Assert.Equal(all.Length, pet.EntryDataList.Count);
    }

    [Fact]
    public void Removing_the_fighting_pet_clears_the_choice()
    {
        var pet = model.AddBattlePet("p", 1);
        model.ChangeCurrentBattlePet(pet);
        model.RemoveBattlePet(pet.UniqueId);
        // Ids start at 1, so 0 can stand for no chosen pet.
        Assert.Equal(0, model.Data.CurrentPetUniqueId);
        Assert.Empty(model.Data.PetList);
    }
}
