using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Storage;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>The game utilities over the config tables: texts and the reward-string parsers.</summary>
public static partial class GameUtils
{
    /// <summary>The text of language row <paramref name="id"/> in the current language; the default (and a log line) when there is none.</summary>
    public static string GetLanguage(string id, string defaultStr = "")
    {
        var row = LanguageTemplateByte.LoadedInstance?.Tem(id);
        if (row is null)
        {
            Log.Error("[GameUtils] no language row with id " + id);
            return defaultStr;
        }
        return row.current;
    }

    /// <summary>
    /// As <see cref="GetLanguage"/>, for callers with a fallback of their own: a text id (a number) with no row logs
    /// one warning the first time it is asked for, not on every frame a view shows it; a caller passing a plain text
    /// instead of an id (a scene step's line) gets it back without a log.
    /// </summary>
    public static string GetText(string id, string defaultStr = "")
    {
        var table = LanguageTemplateByte.LoadedInstance;
        var row = table?.Tem(id);
        if (row is not null)
            return row.current;
        if (table is not null && IsTextId(id))
        {
            lock (missingTextIds)
            {
                if (missingTextIds.Add(id))
                    Log.Warning("[GameUtils] no language row with id " + id + "; \"" + defaultStr + "\" is shown instead");
            }
        }
        return defaultStr;
    }

    // the text ids asked for without a row, each logged once
    private static readonly HostValue<HashSet<string>> missingTextIdsValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> missingTextIds => missingTextIdsValue.Value;

    private static bool IsTextId(string id) => id.Length > 0 && id.All(char.IsAsciiDigit);

    /// <summary>One reward entry "type:id:amount" (the amount may carry "#..."); a malformed entry is logged and gives an empty item (display callers).</summary>
    public static RewardItem FullCommonItemData(string? content) =>
        TryFullCommonItemData(content, out var item) ? item : new RewardItem();

    /// <summary>
    /// Parses one reward entry "type:id:amount[#y]" (further ":" fields are ignored). The count is the amount floored;
    /// idle equipment (3003) takes the amount as its level and is a blueprint; a coin entry is fixed exactly when its
    /// amount has two "#" pieces. An entry with fewer than three fields, a type or amount that is not a number, or an
    /// empty text is refused with a log line naming the text.
    /// </summary>
    public static bool TryFullCommonItemData(string? content, out RewardItem item)
    {
        if (!TryParseEntry(content.AsSpan(), out var type, out var idStart, out var idLength, out var amount, out var hashPieces))
        {
            Log.Error("[GameUtils] bad reward entry '" + content + "'");
            item = new RewardItem();
            return false;
        }
        item = new RewardItem
        {
            type = type,
            id = content!.Substring(idStart, idLength),
            count = Math.Floor(amount),
        };
        if (type == RewardItem.IdleEquipmentType)
        {
            item.isMap = true;
            item.level = (int)Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);
        }
        if (type == RewardItem.CoinType)
            item.isFixed = hashPieces == 2;
        return true;
    }

    // PERF: one pass over the text, no splitting: a parsed entry allocates only itself and its id
    private static bool TryParseEntry(ReadOnlySpan<char> text, out int type, out int idStart, out int idLength, out double amount, out int hashPieces)
    {
        type = 0;
        idStart = idLength = hashPieces = 0;
        amount = 0;
        var first = text.IndexOf(':');
        if (first <= 0)
            return false;
        var rest = text[(first + 1)..];
        var second = rest.IndexOf(':');
        if (second < 0)
            return false;
        var field3 = rest[(second + 1)..];
        var third = field3.IndexOf(':');
        if (third >= 0)
            field3 = field3[..third];
        if (!int.TryParse(text[..first], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out type))
            return false;
        hashPieces = 1 + field3.Count('#');
        var hash = field3.IndexOf('#');
        var x = hash >= 0 ? field3[..hash] : field3;
        if (!double.TryParse(x, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out amount)
            || !double.IsFinite(amount))
            return false;
        idStart = first + 1;
        idLength = second;
        return true;
    }

    /// <summary>Entries separated by ",".</summary>
    public static List<RewardItem> FullCommonItemDatas(string? content) => ParseEntries(content, ',');

    /// <summary>Each element one reward entry.</summary>
    public static List<RewardItem> FullCommonItemDatas(string[]? contents)
    {
        var list = new List<RewardItem>();
        if (contents is null)
            return list;
        foreach (var content in contents)
            list.Add(FullCommonItemData(content));
        return list;
    }

    /// <summary>Entries separated by ";".</summary>
    public static List<RewardItem> FullCommonItemDatasEx(string? content) => ParseEntries(content, ';');

    /// <summary>
    /// A whole list of entries separated by <paramref name="separator"/>; refused (and nothing of it given) when any
    /// piece is malformed or empty, a trailing or doubled separator included. An empty text is an empty list.
    /// </summary>
    public static bool TryFullCommonItemDatas(string? content, char separator, out List<RewardItem> items)
    {
        items = new List<RewardItem>();
        if (string.IsNullOrEmpty(content))
            return true;
        foreach (var piece in content.Split(separator))
        {
            if (!TryFullCommonItemData(piece, out var item))
            {
                Log.Error("[GameUtils] reward list refused: '" + content + "'");
                items.Clear();
                return false;
            }
            items.Add(item);
        }
        return true;
    }

    private static List<RewardItem> ParseEntries(string? content, char separator)
    {
        var list = new List<RewardItem>();
        if (string.IsNullOrEmpty(content))
            return list;
        foreach (var piece in content.Split(separator))
            list.Add(FullCommonItemData(piece));
        return list;
    }

    /// <summary>A payment "kind:value": kind 1 an in-app purchase (a store row key), kind 2 diamonds (a count).</summary>
    public static (int Kind, string Value) GetShopPropPay(string? content)
    {
        var parts = (content ?? string.Empty).Split(':');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind))
        {
            Log.Error("[GameUtils] bad payment '" + content + "'");
            return (0, string.Empty);
        }
        return (kind, parts[1]);
    }

    /// <summary>A box draw list "rarity,count,chance;...", up to the first empty entry, keyed by rarity.</summary>
    public static Dictionary<int, (int Count, float Chance)> GetChestWeight(string? content)
    {
        var result = new Dictionary<int, (int, float)>();
        foreach (var entry in (content ?? string.Empty).Split(';'))
        {
            if (entry.Length == 0)
                break;
            var f = entry.Split(',');
            if (f.Length < 3
                || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)
                || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var chance))
            {
                Log.Error("[GameUtils] bad chest weight entry '" + entry + "'");
                continue;
            }
            result[key] = (count, chance);
        }
        return result;
    }

    /// <summary>An attribute list "id,value;...", up to the first empty entry, keyed by entry index.</summary>
    public static Dictionary<int, (int AttrId, int Value)> GetIdleEquipmentAttributeId(string? content)
    {
        var result = new Dictionary<int, (int, int)>();
        var index = 0;
        foreach (var entry in (content ?? string.Empty).Split(';'))
        {
            if (entry.Length == 0)
                break;
            var f = entry.Split(',');
            if (f.Length < 2
                || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Log.Error("[GameUtils] bad attribute entry '" + entry + "'");
                continue;
            }
            result[index++] = (id, value);
        }
        return result;
    }

    /// <summary>As <see cref="GetIdleEquipmentAttributeId"/> with the attribute's name text id and the value as text.</summary>
    public static Dictionary<int, (int AttrId, string NameId, string Value)> GetIdleEquipmentAttribute(string? content)
    {
        var result = new Dictionary<int, (int, string, string)>();
        var attrs = IdleEquipmentAttrTemplateByte.Instance;
        foreach (var (index, (id, value)) in GetIdleEquipmentAttributeId(content))
        {
            var name = attrs?.Tem(id.ToString(CultureInfo.InvariantCulture))?.attrName ?? string.Empty;
            result[index] = (id, name, value.ToString(CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>The display record of an item row: icon, name text and the amount "0".</summary>
    public static ItemGetInfo ConvertCommonDataToItemGetInfo(ItemTemplate? row)
    {
        var info = new ItemGetInfo { content = "0" };
        if (row is null)
            return info;
        info.iconSp = row.icon;
        info.name = GetLanguage(row.itemName, row.itemName);
        return info;
    }

    /// <summary>The display record of the item "type:id".</summary>
    public static ItemGetInfo ConvertCommonDataToItemGetInfo(int type, string id) =>
        ConvertCommonDataToItemGetInfo(ItemTemplateByte.Instance?.Tem(type.ToString(CultureInfo.InvariantCulture), id));

    /// <summary>The display record of an item reference "type:id".</summary>
    public static ItemGetInfo ConvertCommonDataToItemGetInfo(string itemReference) =>
        ConvertCommonDataToItemGetInfo(ItemTemplateByte.Instance?.Tem(itemReference));

    /// <summary>The display record of the first item whose resource flag is <paramref name="resourceFlag"/>.</summary>
    public static ItemGetInfo ConvertCommonDataToItemGetInfo(long resourceFlag)
    {
        foreach (var row in ItemTemplateByte.Instance?.Lis(string.Empty) ?? [])
        {
            if (row.resourcesType is >= 0 and < 63 && (1L << row.resourcesType) == resourceFlag)
                return ConvertCommonDataToItemGetInfo(row);
        }
        return new ItemGetInfo { content = "0" };
    }

    /// <summary>The image atlas row of a sprite name; logged and null when missing.</summary>
    public static ImageAtlasTemplate? GetImageAtlas(string key)
    {
        var row = ImageAtlasTemplateByte.Instance?.Tem(key);
        if (row is null)
            Log.Error("ImageAtlasTemplateByte has no data for image " + key);
        return row;
    }
}
