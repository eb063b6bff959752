using System.Text.RegularExpressions;

namespace IdleGarrow.Tables;

// The sprite rules: every sprite the code names has an ImageAtlas row, and every ImageAtlas row's sprite is packed on
// the sheet the row names, so a view never draws an empty picture for a name the atlases lack.
public static partial class ContentChecker
{
    // a call that sets a picture by name: UiUtils.SetSprite(holder, name), GearLook.Sprite(holder, name), ...
    private static readonly Regex spriteCall = new(@"\b(?:SetSprite|Sprite)\s*\(", RegexOptions.Compiled);

    // a string literal and what follows it: a "+" makes it the head of a family of names
    private static readonly Regex nameLiteral = new(@"""([A-Za-z_][A-Za-z0-9_]*)""(\s*\+)?", RegexOptions.Compiled);

    /// <summary>
    /// The sprite names a source file passes to a sprite call (the second argument): each literal, as a whole name,
    /// or, when the code adds to it, as the head of a family ("icon_bg0" + rarity).
    /// </summary>
    public static List<(int Line, string Name, bool Family)> CodeSpriteNames(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var found = new List<(int Line, string Name, bool Family)>();
        foreach (Match call in spriteCall.Matches(text))
        {
            var start = call.Index + call.Length;
            var first = FirstArgument(text, start);
            var next = start + first.Length;
            if (next >= text.Length || text[next] != ',')
                continue;
            foreach (Match literal in nameLiteral.Matches(FirstArgument(text, next + 1)))
                found.Add((LineOf(text, call.Index), literal.Groups[1].Value, literal.Groups[2].Success));
        }
        return found;
    }

    /// <summary>Problems of the code's sprite names: a name, or a family's head, no ImageAtlas row has.</summary>
    public static List<string> CheckCodeSprites(IEnumerable<CodeSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var problems = new List<string>();
        var sprites = Rows("ImageAtlas").Select(r => r.GetKey()).ToHashSet(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            foreach (var (line, name, family) in CodeSpriteNames(source.Text))
            {
                var known = family ? sprites.Any(s => s.StartsWith(name, StringComparison.Ordinal)) : sprites.Contains(name);
                if (!known)
                    problems.Add(source.File + ":" + line + ": sprite " + name + (family ? "…" : "") + " has no ImageAtlas row");
            }
        }
        return problems;
    }

    /// <summary>
    /// Problems of the atlases' art against the ImageAtlas table: a row whose sprite the art list
    /// (<paramref name="atlasesTsv"/>: sheet, sprite and image per line, after a header) does not pack on the row's sheet.
    /// </summary>
    public static List<string> CheckAtlasArt(string atlasesTsv)
    {
        ArgumentNullException.ThrowIfNull(atlasesTsv);
        var packed = new HashSet<(string Sheet, string Sprite)>();
        foreach (var line in atlasesTsv.Split('\n').Skip(1))
        {
            var parts = line.TrimEnd('\r').Split('\t');
            if (parts.Length >= 3)
                packed.Add((parts[0], parts[1]));
        }
        var problems = new List<string>();
        foreach (var row in Rows("ImageAtlas").OfType<ImageAtlasTemplate>())
        {
            if (!packed.Contains((row.atlasName, row.key)))
                problems.Add("ImageAtlas row " + row.key + ": sprite " + row.key + " is not packed on sheet " + row.atlasName + " (content/art/atlases.tsv)");
        }
        return problems;
    }

    /// <summary>
    /// Problems of the fighters' weapons against the drawn pictures of the characters sheet
    /// (<paramref name="drawn"/>: the names of content/art/svg/characters): a Knife or Gun row of BattleEquipment
    /// whose weapon picture (<c>equipmentPrefab</c>) is not drawn, so a fighter or an arena figure holding it would
    /// show a stand-in.
    /// </summary>
    public static List<string> CheckWeaponArt(IReadOnlyCollection<string> drawn)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        var problems = new List<string>();
        foreach (var row in Rows("BattleEquipment").OfType<BattleEquipmentTemplate>())
        {
            if (row.slot is not (4 or 5))
                continue;
            if (string.IsNullOrEmpty(row.equipmentPrefab))
                problems.Add("BattleEquipment row " + row.key + ": a " + (row.slot == 4 ? "knife" : "gun") + " without a weapon picture (equipmentPrefab)");
            else if (!drawn.Contains(row.equipmentPrefab))
                problems.Add("BattleEquipment row " + row.key + ": weapon picture " + row.equipmentPrefab + " is not drawn on the characters sheet (content/art/svg/characters)");
        }
        return problems;
    }
}
