/*
 * Describes a sprite sheet and answers questions about its sprites by name, by index or by search
 * words. GetSpriteInfo and Contains share a static table of name maps: the first of them called on
 * a sheet runs BuildMap, and later calls read only the map. Add and Remove change the spriteInfos
 * list alone, so the list should be complete before the first lookup by name. GetListOfSprites,
 * RectAt and SpriteCount read the list directly and see its present content.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>
/// A sprite sheet: one texture and its named sprites. Names are looked up through a process-wide map made on a
/// sheet's first lookup and never refreshed, so every later lookup is one map access.
/// </summary>
public sealed class DynamicTexture
{
    // PERF: one scan per sheet for the whole run; holders look names up for every list cell on each refresh
    private static readonly HostValue<Dictionary<DynamicTexture, Dictionary<string, SpriteInfo>>> spriteInfoMapsValue = HostValue.Made<Dictionary<DynamicTexture, Dictionary<string, SpriteInfo>>>(static () => new Dictionary<DynamicTexture, Dictionary<string, SpriteInfo>>(ReferenceEqualityComparer.Instance));
    /// <summary>
    /// Keyed by reference, so two sheets with equal content still have separate maps.
    /// </summary>
    private static Dictionary<DynamicTexture, Dictionary<string, SpriteInfo>> spriteInfoMaps => spriteInfoMapsValue.Value;

    /// <summary>The asset's name (the sheet's file name).</summary>
    public string name = "";
    public float width;
    public float height;
    public float originWidth;
    public float originHeight;
    public float texSizeScale;
    public Vector2 offset;
    public List<SpriteInfo>? spriteInfos = new();
    public Texture? texture;
    public float pixelsPerUnit = 100;

    public Vector2 CurrentSize
    {
        get => new(width, height);
        set => (width, height) = (value.X, value.Y);
    }

    public Vector2 OriginSize
    {
        get => new(originWidth, originHeight);
        set => (originWidth, originHeight) = (value.X, value.Y);
    }

    public bool IsTrimValid => offset.X != 0 || offset.Y != 0;

    public int SpriteCount => spriteInfos?.Count ?? 0;

    /// <summary>
    /// A missing list gives null, but an index outside an existing list throws.
    /// </summary>
    public SpriteInfo? RectAt(int index) => spriteInfos?[index];

    public SpriteInfo? GetSpriteInfo(string spriteName)
    {
        if (spriteInfoMaps.TryGetValue(this, out var map))
            return map.GetValueOrDefault(spriteName);
        return BuildMap(spriteName);
    }

    public bool Contains(string spriteName)
    {
        if (spriteInfoMaps.TryGetValue(this, out var map))
            return map.ContainsKey(spriteName);
        return BuildMap(spriteName) is not null;
    }

    /// <summary>
    /// Scans the list once, stores the map and answers the lookup that caused the scan. Names are
    /// compared ordinally, so case matters here, unlike in GetListOfSprites.
    /// </summary>
    private SpriteInfo? BuildMap(string spriteName)
    {
        var map = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);
        // Stored before the list is checked, so a sheet without a list gets an empty map and is
        // not scanned again.
        spriteInfoMaps[this] = map;
        SpriteInfo? found = null;
        if (spriteInfos is null)
            return null;
        foreach (var info in spriteInfos)
        {
            if (info?.name is null)
                continue;
            map[info.name] = info; // a later record of the same name wins
            // Overwritten on each match, so this first answer is the same last record that later
            // lookups take from the map.
            if (info.name == spriteName)
                found = info;
        }
        return found;
    }

    /// <summary>
    /// Finds the sprites whose names contain each space-separated word, in any order and ignoring
    /// case: "red btn" matches "Btn_Red_01" but not "Btn_Blue". An empty match returns the sheet's
    /// own list, not a copy, so changing that result changes the sheet; any other match returns a
    /// new list.
    /// </summary>
    public List<SpriteInfo>? GetListOfSprites(string? match)
    {
        if (string.IsNullOrEmpty(match))
            return spriteInfos;
        var terms = match.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < terms.Length; i++)
            terms[i] = terms[i].ToLowerInvariant();
        var result = new List<SpriteInfo>();
        if (spriteInfos is null)
            return result;
        var n = spriteInfos.Count;
        for (var i = 0; i < n; i++)
        {
            var info = spriteInfos[i];
            if (info is null || string.IsNullOrEmpty(info.name))
                continue;
            var lower = info.name.ToLowerInvariant();
            var all = true;
            foreach (var t in terms)
            {
                if (!lower.Contains(t, StringComparison.Ordinal))
                {
                    all = false;
                    break;
                }
            }
            if (all)
                result.Add(info);
        }
        return result;
    }

    /// <summary>
    /// For a raw image, which draws the whole texture, adds half the difference between the sheet
    /// and its first sprite. With offset (5, 0), a 100 x 100 sheet, a 60 x 80 sprite and scale 2,
    /// the result is (5 + 40, 0 - 20) = (45, -20).
    /// </summary>
    public Vector2 GetCenterOffset(bool isTexOffset)
    {
        if (!isTexOffset)
            return offset;
        var first = spriteInfos is { Count: > 0 } ? spriteInfos[0].rect : default;
        return new Vector2(
            offset.X + (width - first.Width) * texSizeScale * 0.5f,
            offset.Y - (height - first.Height) * texSizeScale * 0.5f);
    }

    /// <summary>
    /// The origin size recorded is that of the whole texture, not of the rect.
    /// </summary>
    public void Add(string spriteName, Garrow.Engine.Rect rect, Texture texture)
    {
        spriteInfos ??= new();
        spriteInfos.Add(new SpriteInfo
        {
            name = spriteName,
            rect = rect,
            texture = texture,
            originWidth = texture.Width,
            originHeight = texture.Height,
        });
    }

    public void Remove(string spriteName)
    {
        // Takes out the first record of that name; an unknown name or a missing list changes
        // nothing.
        var i = spriteInfos?.FindIndex(s => s.name == spriteName) ?? -1;
        if (i >= 0)
            spriteInfos!.RemoveAt(i);
    }

    public void Remove(SpriteInfo selected) => Remove(selected.name);

    /// <summary>
    /// The argument must be a separate list: removing from the sheet's own list while it is being
    /// enumerated here would throw.
    /// </summary>
    public void Remove(List<SpriteInfo> selected)
    {
        foreach (var s in selected)
            Remove(s.name);
    }

    /// <summary>Forgets the lookup maps of every sheet (tests only: the game keeps them for the whole run).</summary>
    internal static void ClearLookupCacheForTests() => spriteInfoMaps.Clear();

    public override string ToString() => $"DynamicTexture({name}, {SpriteCount} sprites)";
}
