/*
 * Defines the states, switches and game parameters that sounds react to, and finds them by name or
 * unique id. GameSyncsAsset.Instance loads the definitions on first use, links each flat list into
 * a tree once and keeps the result in a static field. Lookups then scan the flat lists, while the
 * tree gives groups their members. State groups also answer which timed transition fits a change,
 * and switch groups which switch a parameter value selects.
 */
using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>An element of a game-sync definition tree: root, folder, group, or a group's member.</summary>
public class GameSyncsTreeElement : TreeElement
{
    public GameSyncsElementType ElementType;
    /// <summary>
    /// Identifies the element in the guid lookups, so renaming an element does not break references
    /// made by id.
    /// </summary>
    public string _uniqueID = string.Empty;

    /// <summary>
    /// Creates no unique id, unlike the constructor below; LinkList uses it for its helper root.
    /// </summary>
    public GameSyncsTreeElement()
    {
    }

    public GameSyncsTreeElement(string name, int depth, GameSyncsElementType kind) : base(name, depth)
    {
        ElementType = kind;
        _uniqueID = IDHelper.CreateUniqueID();
    }

    [JsonIgnore]
    public string UniqueID => _uniqueID;

    public void SetUniqueID(string id) => _uniqueID = id;
}

public sealed class TransitionData
{
    public string fromName = string.Empty;
    public float time;
    public string toName = string.Empty;
    /// <summary>
    /// Lets one entry serve both directions of a change.
    /// </summary>
    public bool bidirectional;
}

/// <summary>A state group's timed transitions.</summary>
public sealed class StateGroupTransition
{
    /// <summary>
    /// Not applied here: a change without an entry gives null from GetTargetTransitionData, not
    /// this time.
    /// </summary>
    public float defaultTransitionTime = 1f;
    public List<TransitionData>? transitionList = [];

    /// <summary>The first entry for the change from → to, or a bidirectional one for to → from; none otherwise.</summary>
    public TransitionData? GetTargetTransitionData(string from, string to)
    {
        // Covers a null list as well as an empty one.
        if (transitionList is not { Count: > 0 })
            return null;
        foreach (var t in transitionList)
        {
            // List order decides, not the closeness of the match. If a bidirectional B to A entry
            // comes before a plain A to B entry, a change from A to B returns the first.
            if ((t.fromName == from && t.toName == to) || (t.bidirectional && t.fromName == to && t.toName == from))
                return t;
        }
        return null;
    }
}

public sealed class StateElement : GameSyncsTreeElement
{
    public StateGroupTransition stateGroupTransition = new();

    public StateElement()
    {
    }

    public StateElement(string name, int depth, GameSyncsElementType kind) : base(name, depth, kind)
    {
    }

    /// <summary>
    /// Replaces a null transition object, so readers always get one.
    /// </summary>
    [JsonIgnore]
    public StateGroupTransition TransitionData => stateGroupTransition ??= new StateGroupTransition();

    public string GetIconName() => ElementType switch
    {
        GameSyncsElementType.Root => "Root_Icon",
        GameSyncsElementType.VirtualFolder => "VirtualFolder_Icon",
        GameSyncsElementType.Group => "StateGroup_Icon",
        GameSyncsElementType.MinUnit => "State_Icon",
        _ => Wrong("StatesElement " + m_Name + " has a wrong StateType"),
    };

    /// <summary>
    /// Returns a string so it can stand as the fallback arm of an icon switch; the switch and game
    /// parameter elements share it.
    /// </summary>
    internal static string Wrong(string message)
    {
        SoundLog.LogError(message, LogTag.SystemLog);
        return string.Empty;
    }
}

/// <summary>A switch and its value ranges of the game parameter its group follows.</summary>
public sealed class SwitchUseGameParameterData
{
    public string switchGuid = string.Empty;
    public List<SoundVector2> valueArea = [];

    public SwitchUseGameParameterData()
    {
    }

    public SwitchUseGameParameterData(string switchGuid, List<SoundVector2> ranges)
    {
        // Keeps the caller's list itself, so later changes to that list change the ranges here.
        this.switchGuid = switchGuid;
        valueArea = ranges;
    }

    /// <summary>Whether a value lies in one of the ranges (from inclusive, to exclusive).</summary>
    public bool Holds(float value)
    {
        foreach (var r in valueArea)
        {
            // The open upper end lets ranges meet without overlap: with 0 to 10 and 10 to 20, the
            // value 10 belongs to the second only. A range with equal ends holds nothing.
            if (value >= r.x && value < r.y)
                return true;
        }
        return false;
    }
}

/// <summary>A 2-D point as stored (a value range: x from, y to).</summary>
public struct SoundVector2
{
    public float x;
    public float y;

    public SoundVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }
}

public sealed class SwitchElement : GameSyncsTreeElement
{
    /// <summary>
    /// Not checked by SwitchForValue, which goes by the ranges alone; callers must test it
    /// themselves.
    /// </summary>
    public bool useGameParameter;
    public string selectGameParameter = string.Empty;
    /// <summary>
    /// Order matters where ranges of different entries overlap, since the first entry that holds
    /// the value wins.
    /// </summary>
    public List<SwitchUseGameParameterData> useGameParameterData = [];

    public SwitchElement()
    {
    }

    public SwitchElement(string name, int depth, GameSyncsElementType kind) : base(name, depth, kind)
    {
    }

    /// <summary>The switch of the first entry whose ranges hold the value; none when no entry does.</summary>
    public string? SwitchForValue(float value) => useGameParameterData?.Find(d => d.Holds(value))?.switchGuid;

    public string GetIconName() => ElementType switch
    {
        GameSyncsElementType.Root => "Root_Icon",
        GameSyncsElementType.VirtualFolder => "VirtualFolder_Icon",
        GameSyncsElementType.Group => "SwitchGroup_Icon",
        GameSyncsElementType.MinUnit => "Switch_Icon",
        _ => StateElement.Wrong("SwitchElement " + m_Name + " has a wrong SwitchType"),
    };
}

public sealed class GameParameterElement : GameSyncsTreeElement
{
    public RTPCXAxis xAxis = new();

    public GameParameterElement()
    {
    }

    public GameParameterElement(string name, int depth, GameSyncsElementType kind) : base(name, depth, kind)
    {
    }

    [JsonIgnore]
    public string Name => m_Name;

    public bool IsSame(string uniqueID) => _uniqueID == uniqueID;

    /// <summary>
    /// Has no MinUnit arm, because the parameter itself is the Group here; a MinUnit element logs
    /// an error and gets an empty name.
    /// </summary>
    public string GetIconName() => ElementType switch
    {
        GameSyncsElementType.Root => "Root_Icon",
        GameSyncsElementType.VirtualFolder => "VirtualFolder_Icon",
        GameSyncsElementType.Group => "RTPCs_Icon",
        _ => StateElement.Wrong("GameParameterElement " + m_Name + " has a wrong GameParameterType"),
    };
}

/// <summary>The game-sync definitions: state groups, switch groups and game parameters, each a flat depth-first tree.</summary>
public sealed class GameSyncsAsset
{
    /// <summary>
    /// Shared by the whole process and replaced only by Instance or Use.
    /// </summary>
    private static GameSyncsAsset? held;
    /// <summary>
    /// Makes Link run once per asset object.
    /// </summary>
    private bool linked;

    /// <summary>
    /// Each list must stay in depth-first order with correct depths, because the tree links are
    /// built from that order.
    /// </summary>
    public List<SwitchElement> switchElements = [];
    public List<StateElement> stateElements = [];
    public List<GameParameterElement> gameParameterElements = [];

    /// <summary>The loaded definitions, loaded on first use (none while the bank cannot be reached; tried again next time).</summary>
    public static GameSyncsAsset? Instance
    {
        get
        {
            if (held is not null)
                return held;
            var root = SoundGlobalSetting.Instance.rootPath;
            string path;
            if (string.IsNullOrEmpty(root))
            {
                SoundLog.LogError("No valid root path for the sound module", LogTag.SystemLog);
                path = string.Empty;
            }
            else
            {
                // Joined without a separator, so rootPath must end with one: "Data/" gives
                // "Data/QZSound/GameSyncs/GameSyncsAsset.asset".
                path = root + "QZSound/GameSyncs" + "/GameSyncsAsset.asset";
            }
            // A failed load leaves held null, so the next access runs the whole path again,
            // including the error log when the root is empty.
            held = SoundAssetLoader.LoadAsset<GameSyncsAsset>(path);
            // Linked before it is returned, so callers never get groups without their members from
            // here.
            held?.Link();
            return held;
        }
    }

    /// <summary>Holds definitions made in code (tests), or drops them with null.</summary>
    internal static void Use(GameSyncsAsset? asset)
    {
        // After null, the next read of Instance loads from the bank again.
        held = asset;
        asset?.Link();
    }

    /// <summary>Links each list into its tree so every group lists its members as children.</summary>
    public void Link()
    {
        // Elements added to the lists after the first call are not linked by calling this again.
        if (linked)
            return;
        linked = true;
        LinkList(stateElements);
        LinkList(switchElements);
        LinkList(gameParameterElements);
    }

    private static void LinkList<T>(List<T> list) where T : GameSyncsTreeElement
    {
        if (list is not { Count: > 0 })
            return;
        // The tree needs one root above all entries, so a helper at depth -1 is put in front of a
        // copy. The stored list keeps its length, and the links land on the same element objects.
        var all = new List<TreeElement>(list.Count + 1) { new GameSyncsTreeElement { m_Name = "Root", m_Depth = -1 } };
        all.AddRange(list);
        TreeElementUtility.ListToTree(all);
    }

    /// <summary>
    /// Returns the first match in list order, folders and groups included, so a name used twice
    /// finds the earlier element. An empty name logs a warning and gives null.
    /// </summary>
    public static T? GetElementByName<T>(List<T>? list, string? name) where T : GameSyncsTreeElement
    {
        if (string.IsNullOrEmpty(name))
        {
            SoundLog.LogWarning("Element Name Cannot be Null", LogTag.SystemLog);
            return null;
        }
        return list?.Find(e => e.m_Name == name);
    }

    /// <summary>
    /// Matches elements of every type in the list, not only groups, and gives null when no id fits.
    /// The two lookups below do the same for their lists.
    /// </summary>
    public SwitchElement? GetSwitchElementByGuid(string id) => switchElements?.Find(e => e._uniqueID == id);

    public StateElement? GetStateElementByGuid(string id) => stateElements?.Find(e => e._uniqueID == id);

    public GameParameterElement? GetGameParameterElementByGuid(string id) => gameParameterElements?.Find(e => e._uniqueID == id);

    /// <summary>
    /// False means either no such element or an element without an axis; the out value is null in
    /// both cases.
    /// </summary>
    public bool TryGetXAxisByUniqueID(string id, out RTPCXAxis? axis)
    {
        axis = GetGameParameterElementByGuid(id)?.xAxis;
        return axis is not null;
    }

    /// <summary>
    /// Unlike GetElementByName, it logs nothing for an empty name. The first parameter with the
    /// name wins.
    /// </summary>
    public bool TryGetXAxisByName(string name, out RTPCXAxis? axis)
    {
        axis = gameParameterElements?.Find(e => e.m_Name == name)?.xAxis;
        return axis is not null;
    }

    /// <summary>
    /// On false the name is empty, not null. An element that exists but has an empty name also
    /// gives false.
    /// </summary>
    public bool TryGetAxisNameByUniqueID(string id, out string name)
    {
        name = GetGameParameterElementByGuid(id)?.m_Name ?? string.Empty;
        return name.Length > 0;
    }

    public void Init()
    {
    }
}
