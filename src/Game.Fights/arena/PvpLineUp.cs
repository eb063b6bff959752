/*
 * Copies the player's gear, supplies, pet and vehicle out of the gear system and turns them into
 * the joined strings, JSON texts and numbers of PvpPlayerSelfEquipmentData. From reads the live
 * items into a new object; ToEquipment then works from that object alone, so it can run later
 * without the gear system. Gear and equipped supplies are written by slot, with "0" or an empty
 * array holding an empty slot's place, so the same position in the id, level and quality strings
 * means the same slot.
 */
using System.Globalization;
using System.Text;
using IdleGarrow.Battle;
using IdleGarrow.State;

namespace IdleGarrow.Arena;

/// <summary>The player's own line-up as plain values, the source of the equipment fields the arena server keeps.</summary>
public sealed class PvpOwnLineUp
{
    /// <summary>
    /// Sets the array size, the slots asked for in From and the number of inner arrays that
    /// Attributes writes, so a change here changes the uploaded format.
    /// </summary>
    public const int GearSlots = 6;
    public const int SupplySlots = 4;

    /// <summary>One gear piece: id, level, rarity and its extra entry types (after Hp and Atk).</summary>
    public readonly record struct Gear(string Id, int Level, int Rarity, IReadOnlyList<int> EntryTypes);

    /// <summary>One owned supply.</summary>
    public readonly record struct Supply(string Id, int Level, int Rarity);

    /// <summary>Gear by slot (index = slot − 1); null for an empty slot.</summary>
    public readonly Gear?[] gear = new Gear?[GearSlots];

    /// <summary>Equipped supply ids by slot; "" or null for an empty slot.</summary>
    public readonly string?[] equippedSupplies = new string?[SupplySlots];

    public readonly List<Supply> ownedSupplies = [];

    public string petId = "";
    public int petLevel;
    public int petRarity;
    public readonly List<(int Type, float Value)> petEntries = [];

    public string vehiclesId = "";
    public int vehiclesLevel;
    public int vehiclesRarity;

    /// <summary>The line-up of the gear system now.</summary>
    public static PvpOwnLineUp From(BattleGearSystem gearSystem)
    {
        var l = new PvpOwnLineUp();
        // The gear system counts slots from 1 and the array from 0, so slot 6 lands in gear[5]; a
        // slot without an item stays null.
        for (var slot = 1; slot <= GearSlots; slot++)
        {
            // The entry list is held by reference, not copied, so a later change to the item's
            // list shows in this line-up too.
            if (gearSystem.GetNormalUnitItemByType(slot) is { } item)
                l.gear[slot - 1] = new Gear(item.data.Id ?? "0", item.data.Level, item.data.Rarity, (IReadOnlyList<int>?)item.data.EntryList ?? []);
        }
        var equipped = gearSystem.GetEquipSupplyList();
        // Bounded by both lengths: a shorter list leaves the last slots null, and entries past
        // SupplySlots are left out.
        for (var i = 0; i < SupplySlots && i < equipped.Count; i++)
            l.equippedSupplies[i] = equipped[i];
        foreach (var (id, s) in gearSystem.GetOwnSupplyDic())
            l.ownedSupplies.Add(new Supply(id, s.data.Level, s.GetRarity()));
        if (gearSystem.GetCurrentPetItem() is { } pet)
        {
            // A pet without an id becomes "", which ToEquipment takes as no pet, so its level,
            // rarity and entries are not written either.
            l.petId = pet.unitData.Id ?? "";
            l.petLevel = pet.level;
            l.petRarity = pet.unitData.Rarity;
            foreach (var e in pet.unitData.EntryDataList ?? [])
                l.petEntries.Add((e.EntryType, e.EntryValue));
        }
        if (gearSystem.GetCurrentBattleVehiclesItem() is { } v && !string.IsNullOrEmpty(v.vehiclesId))
        {
            l.vehiclesId = v.vehiclesId;
            l.vehiclesLevel = v.level;
            l.vehiclesRarity = v.rarity;
        }
        return l;
    }

    /// <summary>
    /// The sixteen equipment fields. <paramref name="roundPetValues"/>: each pet entry value rounded to four decimals
    /// first (the update path); the upload path sends them as stored.
    /// </summary>
    public PvpPlayerSelfEquipmentData ToEquipment(bool roundPetValues)
    {
        var inv = CultureInfo.InvariantCulture;
        var e = new PvpPlayerSelfEquipmentData
        {
            flutterEquipmentId = Join(gear, g => g?.Id is { Length: > 0 } id ? id : "0"),
            flutterEquipmentLevel = Join(gear, g => g is { } x ? x.Level.ToString(inv) : "0"),
            flutterEquipmentQuality = Join(gear, g => g is { } x ? x.Rarity.ToString(inv) : "0"),
            flutterEquipmentAttribute = Attributes(),
        };
        // Equipped supplies carry only an id, so level and rarity come from the owned ones through
        // this index; TryAdd keeps the first of two equal ids where Add would throw.
        var byId = new Dictionary<string, Supply>(StringComparer.Ordinal);
        foreach (var s in ownedSupplies)
            byId.TryAdd(s.Id, s);
        e.tacticsEquipmentId = Join(equippedSupplies, id => string.IsNullOrEmpty(id) ? "0" : id);
        // An equipped id that is not owned keeps its id but gets level and quality 0. With "7"
        // owned at level 3 and "9" not owned, slots "7", null, "9", "" give ids 7_0_9_0 and levels
        // 3_0_0_0.
        e.tacticsEquipmentLevel = Join(equippedSupplies, id => !string.IsNullOrEmpty(id) && byId.TryGetValue(id, out var s) ? s.Level.ToString(inv) : "0");
        e.tacticsEquipmentQuality = Join(equippedSupplies, id => !string.IsNullOrEmpty(id) && byId.TryGetValue(id, out var s) ? s.Rarity.ToString(inv) : "0");
        // Listed by ownership, not by slot: no "0" placeholders, and "" when nothing is owned.
        // Both strings walk the same list, so their positions match.
        e.unlockTacticsEquipmentId = Join(ownedSupplies, s => s.Id);
        e.unlockTacticsEquipmentLevel = Join(ownedSupplies, s => s.Level.ToString(inv));
        var hasPet = petId.Length > 0;
        e.petId = hasPet ? IntOf(petId) : 0;
        e.petLevel = hasPet ? petLevel : 0;
        e.petQuality = hasPet ? petRarity : 0;
        e.petAttribute = hasPet ? PetAttributes(roundPetValues) : "{}";
        var hasVehicle = vehiclesId.Length > 0;
        e.vehiclesId = hasVehicle ? IntOf(vehiclesId) : 0;
        e.vehiclesLevel = hasVehicle ? vehiclesLevel : 0;
        e.vehiclesQuality = hasVehicle ? vehiclesRarity : 0;
        return e;
    }

    /// <summary>
    /// Builds one inner array of distinct entry types per slot. If only slot 1 has gear, with types
    /// Hp, 12, 12, 15 (12 and 15 being neither Hp nor Atk), the text is [[12,15],[],[],[],[],[]].
    /// </summary>
    private string Attributes()
    {
        var sb = new StringBuilder(64);
        sb.Append('[');
        // One buffer serves all slots; only its first "seen" places belong to the current one, so
        // resetting that count is enough to start afresh.
        Span<int> taken = stackalloc int[32];
        for (var i = 0; i < GearSlots; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append('[');
            if (gear[i] is { } g)
            {
                var seen = 0;
                foreach (var t in g.EntryTypes)
                {
                    // The length test keeps the write below inside the buffer: after 32 distinct
                    // types the rest of the slot's entries are skipped.
                    if (t is (int)CharacterProperty.Hp or (int)CharacterProperty.Atk || taken[..seen].Contains(t) || seen == taken.Length)
                        continue;
                    if (seen > 0)
                        sb.Append(',');
                    taken[seen++] = t;
                    sb.Append(t.ToString(CultureInfo.InvariantCulture));
                }
            }
            sb.Append(']');
        }
        sb.Append(']');
        return sb.ToString();
    }

    private string PetAttributes(bool round)
    {
        var sb = new StringBuilder(64);
        sb.Append('{');
        var first = true;
        var seen = new HashSet<int>();
        foreach (var (type, value) in petEntries)
        {
            // A repeated type would write the same JSON key twice, so the first value wins.
            if (!seen.Add(type))
                continue;
            if (!first)
                sb.Append(',');
            first = false;
            // Formatting and parsing back rounds and also drops trailing zeros: 0.12346 becomes
            // 0.1235, and 0.25 goes through "0.2500" back to 0.25.
            var v = round ? double.Parse(((double)value).ToString("F4", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : value;
            sb.Append('"').Append(type.ToString(CultureInfo.InvariantCulture)).Append("\":");
            // The unrounded path prints the float itself, since v is widened to double and 0.1
            // would come out as 0.10000000149011612.
            sb.Append(round ? v.ToString("R", CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture));
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Text that is no whole number or does not fit an int gives 0, the same value as an absent pet
    /// or vehicle.
    /// </summary>
    private static int IntOf(string id) => int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    // PERF: one builder for the joins of a line-up (the upload builds eight of them each minute)
    [ThreadStatic]
    private static StringBuilder? joinBuilder;

    /// <summary>
    /// The text function must not call Join itself, because the inner call would clear the builder
    /// this one is still filling.
    /// </summary>
    private static string Join<T>(IEnumerable<T> items, Func<T, string> text)
    {
        var sb = joinBuilder ??= new StringBuilder(64);
        sb.Clear();
        var first = true;
        foreach (var item in items)
        {
            if (!first)
                sb.Append('_');
            first = false;
            sb.Append(text(item));
        }
        return sb.ToString();
    }
}
