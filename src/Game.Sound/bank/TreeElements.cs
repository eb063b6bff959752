/*
 * Holds the bank's trees of mixers and containers, and the references that point into them. A tree
 * is stored as a flat depth-first list in which order and depth alone carry the structure;
 * ListToTree checks such a list and links parents and children. Edits go the other way: change the
 * links, run UpdateDepthValues, then TreeToList, as MoveElement does. References keep a
 * container's GUID text and are resolved through RunTimeReferenceContainerManager, whose cache
 * must be dropped on a bank reload or it would go on giving nodes of the previous tree. Per-run
 * ids are separate and tell elements apart only within the process.
 */
using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>
/// An element of the bank's trees. The stored lists keep name and depth; parent and children are rebuilt after
/// a load (<see cref="TreeElementUtility.ListToTree{T}"/>); the per-run id is handed out on first demand.
/// </summary>
public class TreeElement
{
    /// <summary>
    /// Zero or below means no id yet. IDHelper gives 0 when its counter wraps, so an element that
    /// got 0 simply asks again on the next read.
    /// </summary>
    private int tempId = -1;

    public string m_Name = string.Empty;
    public int m_Depth;
    public string mIconName = string.Empty;

    /// <summary>
    /// Kept out of the JSON because parent and child point at each other, a cycle the serializer
    /// cannot write by default; the links come back from list order and depth.
    /// </summary>
    [JsonIgnore]
    public TreeElement? m_Parent;

    [JsonIgnore]
    public List<TreeElement>? m_Children;

    public TreeElement()
    {
    }

    public TreeElement(string name, int depth)
    {
        m_Name = name;
        m_Depth = depth;
    }

    /// <summary>
    /// This and the next three properties only wrap the m_ fields; they are ignored in JSON so that
    /// a value is not stored twice.
    /// </summary>
    [JsonIgnore]
    public string name
    {
        get => m_Name;
        set => m_Name = value;
    }

    [JsonIgnore]
    public int depth
    {
        get => m_Depth;
        set => m_Depth = value;
    }

    [JsonIgnore]
    public TreeElement? parent
    {
        get => m_Parent;
        set => m_Parent = value;
    }

    [JsonIgnore]
    public List<TreeElement>? children
    {
        get => m_Children;
        set => m_Children = value;
    }

    [JsonIgnore]
    public bool hasChildren => m_Children is { Count: > 0 };

    /// <summary>0 for a hidden root (depth -1); otherwise the id taken from <see cref="IDHelper"/> on first demand.</summary>
    [JsonIgnore]
    public int TreeTempID
    {
        get
        {
            if (m_Depth == -1)
                return 0;
            if (tempId <= 0)
                tempId = IDHelper.TreeElementTempID;
            return tempId;
        }
    }

    /// <summary>Whether an id was handed out yet (without handing one out).</summary>
    [JsonIgnore]
    internal bool HasTempID => tempId > 0;

    /// <summary>
    /// Takes a new id even when one is held, so id comparisons with earlier clones of this element
    /// stop matching.
    /// </summary>
    public void ReSetTempID() => tempId = IDHelper.TreeElementTempID;

    /// <summary>
    /// Reading TreeTempID hands the source an id if it had none, so source and copy end up sharing
    /// it. A hidden root is skipped because its id is 0 by depth, without being held.
    /// </summary>
    protected void CopyTempIDFrom(TreeElement source)
    {
        if (source.m_Depth != -1)
            tempId = source.TreeTempID;
    }

    /// <summary>
    /// The base gives the plain children; subclasses can override this and the two flags below
    /// where their logical children differ from the stored ones.
    /// </summary>
    public virtual List<TreeElement>? logicChildren => m_Children;

    [JsonIgnore]
    public virtual bool hasChildren_SequencePlayList => hasChildren;

    [JsonIgnore]
    public virtual bool hasChildren_Logic => hasChildren;

    /// <summary>
    /// Sets only the link on both sides. The child's depth stays as it was and a former parent
    /// still lists it, so callers detach it first and run UpdateDepthValues afterwards.
    /// </summary>
    public void AddChild(TreeElement child, bool orderByName = false)
    {
        (m_Children ??= []).Add(child);
        child.m_Parent = this;
        if (orderByName)
            ChildrenOrderByName();
    }

    /// <summary>
    /// Builds a new list instead of sorting in place, so a reference taken earlier keeps the old
    /// order. The sort is stable, leaving equal names in their present order, and follows the
    /// current culture.
    /// </summary>
    public void ChildrenOrderByName()
    {
        if (m_Children is not null)
            m_Children = [.. m_Children.OrderBy(static c => c.m_Name, StringComparer.CurrentCulture)];
    }

    /// <summary>
    /// Matches by per-run id rather than by reference, so a clone finds the place of its original.
    /// Elements compared here get an id if they had none. Gives -1 and false when nothing matches.
    /// </summary>
    public bool TryGetChildIndex(TreeElement child, out int index)
    {
        index = -1;
        if (m_Children is null)
            return false;
        for (var i = 0; i < m_Children.Count; i++)
        {
            if (m_Children[i].TreeTempID == child.TreeTempID)
            {
                index = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Null means the type does not support cloning; subclasses that do override this.
    /// </summary>
    public virtual TreeElement? Clone() => null;
}

/// <summary>An element of the audio tree (mixers and containers).</summary>
public class AudioTreeElement : TreeElement
{
    public AudioTreeType audioTreeType;
    public bool CanSelect = true;

    public AudioTreeElement()
    {
    }

    public AudioTreeElement(string name, int depth, AudioTreeType kind) : base(name, depth)
    {
        audioTreeType = kind;
    }

    /// <summary>
    /// Copies the element alone: parent and children are left unset, while the per-run id is shared
    /// with the source.
    /// </summary>
    public override TreeElement? Clone()
    {
        var copy = new AudioTreeElement(m_Name, m_Depth, audioTreeType) { mIconName = mIconName, CanSelect = CanSelect };
        copy.CopyTempIDFrom(this);
        return copy;
    }
}

/// <summary>A node of the mixer tree; its group is the sub-asset of the sound mixer named after the node.</summary>
public sealed class MixerTreeElement : AudioTreeElement
{
    public MixerNodeType mixerNodeType;
    public string fullPath = string.Empty;

    private Garrow.Engine.Audio.AudioMixerGroup? group;

    public MixerTreeElement()
    {
        audioTreeType = AudioTreeType.Mixers;
    }

    public MixerTreeElement(string name, int depth, MixerNodeType kind) : base(name, depth, AudioTreeType.Mixers)
    {
        mixerNodeType = kind;
    }

    /// <summary>
    /// Loads the group from the mixer asset on first read and holds it. A failed load leaves null,
    /// so the next read tries again.
    /// </summary>
    [JsonIgnore]
    public Garrow.Engine.Audio.AudioMixerGroup? mixerGroup
    {
        get
        {
            if (string.IsNullOrEmpty(fullPath))
                fullPath = QZSoundResources.MixerAssetPath;
            // The name is the key within the mixer asset, so after a rename the held group no
            // longer fits and is loaded afresh.
            if (group is not null && group.Name == m_Name)
                return group;
            group = SoundAssetLoader.GetBundleSubAssetByPathAndName<Garrow.Engine.Audio.AudioMixerGroup>(fullPath, m_Name);
            return group;
        }
    }

    /// <summary>
    /// Looks only at the held group and loads nothing, so it is true until mixerGroup has been read
    /// with success.
    /// </summary>
    public bool MixerIsNull() => group is null;

    /// <summary>
    /// Changes the path only; a group already held is kept while its name still matches.
    /// </summary>
    public void RefreshFullPath() => fullPath = QZSoundResources.MixerAssetPath;

    /// <summary>
    /// Path and group are not carried over; the copy fills them in when its mixerGroup is first
    /// read.
    /// </summary>
    public override TreeElement? Clone()
    {
        var copy = new MixerTreeElement(m_Name, m_Depth, mixerNodeType) { mIconName = mIconName };
        copy.CopyTempIDFrom(this);
        return copy;
    }
}

/// <summary>A unique id: a GUID text kept through renames and copies.</summary>
public sealed class UniqueIDBox
{
    public string _uniqueID = string.Empty;

    public UniqueIDBox()
    {
    }

    public UniqueIDBox(string id)
    {
        _uniqueID = id;
    }

    public UniqueIDBox(UniqueIDBox other)
    {
        _uniqueID = other._uniqueID;
    }

    [JsonIgnore]
    public string UniqueID => _uniqueID;

    public void CreateUniqueID() => _uniqueID = IDHelper.CreateUniqueID();
}

/// <summary>A reference to a container node by unique id, with its name and kind when it was set.</summary>
public sealed class ReferenceContainerBox
{
    /// <summary>
    /// The empty GUID marks a box that refers to nothing, and GetContainerTreeElement then gives
    /// null without a lookup.
    /// </summary>
    public string containerTreeElementUniqueID = IDHelper.EmptyGuid;
    public string referenceName = string.Empty;
    public ContainerType containerType = ContainerType.Root;

    public void ClearReferenceContainerBox()
    {
        referenceName = string.Empty;
        containerTreeElementUniqueID = IDHelper.EmptyGuid;
        containerType = ContainerType.Root;
    }

    /// <summary>
    /// Name and kind are a snapshot taken here; only the id is used to find the node again, so a
    /// later rename leaves referenceName behind until RefreshInfo runs.
    /// </summary>
    public void RefreshReferenceContainerBox(ContainerTreeElement? node)
    {
        if (node is null)
        {
            ClearReferenceContainerBox();
            return;
        }
        referenceName = node.name;
        containerTreeElementUniqueID = node.GetUniqueID();
        containerType = node.containerType;
    }

    /// <summary>
    /// Finds the node by id and copies its present name and kind. If the id cannot be resolved the
    /// box is cleared, id included, so call this only once the tree asset is loaded.
    /// </summary>
    public void RefreshInfo() => RefreshReferenceContainerBox(GetContainerTreeElement());

    public ContainerTreeElement? GetContainerTreeElement() =>
        IDHelper.IsEmptyGuid(containerTreeElementUniqueID) ? null : RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(containerTreeElementUniqueID);
}

/// <summary>A mutex entry of a sub-event: the container whose young plays veto the sub-event's Play.</summary>
public sealed class MutexContainerElement
{
    public ReferenceContainerBox referenceContainerBox = new();
    public float mutexLength = -1f;

    public MutexContainerElement()
    {
    }

    /// <summary>An entry for a node: its window is the container's clip length when it holds clips, else -1.</summary>
    public MutexContainerElement(ContainerTreeElement node)
    {
        referenceContainerBox.RefreshReferenceContainerBox(node);
        // Measured once and stored, so clips changed later do not alter the window; set the entry
        // anew to measure again.
        mutexLength = node.referenceContainer is QZSoundConfig sound && node.referenceContainer.IsNormalContainer ? sound.GetClipLength() : -1f;
    }

    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox.GetContainerTreeElement();
}

/// <summary>An ignore entry of a sub-event: the container a Stop or Pause leaves alone.</summary>
public sealed class IgnoreContainerElement
{
    public ReferenceContainerBox referenceContainerBox = new();

    public IgnoreContainerElement()
    {
    }

    public IgnoreContainerElement(ContainerTreeElement node)
    {
        referenceContainerBox.RefreshReferenceContainerBox(node);
    }

    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox.GetContainerTreeElement();
}

/// <summary>
/// The run-time lookup of container nodes by unique id, in front of the tree asset's scan. Dropped by the bank reload.
/// The loaded bank is one per process and every host's sound engine reads it, so the lookup takes concurrent callers.
/// </summary>
public sealed class RunTimeReferenceContainerManager
{
    private static RunTimeReferenceContainerManager? held;

    /// <summary>
    /// Filled on demand by FindInCacheDic. Keys are compared ordinally, so GUID texts that differ
    /// in letter case count as different ids.
    /// </summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, ContainerTreeElement> _cacheTreeElementDic = new(StringComparer.Ordinal);

    public static RunTimeReferenceContainerManager Instance => held ??= new RunTimeReferenceContainerManager();

    /// <summary>Drops the instance (the bank reload); the next access starts an empty map.</summary>
    public static void Drop() => held = null;

    /// <summary>
    /// A null, empty or empty-GUID id means no reference and gives null without scanning the tree.
    /// </summary>
    public ContainerTreeElement? GetElementByUniqueID(string? id) =>
        string.IsNullOrEmpty(id) || IDHelper.IsEmptyGuid(id) ? null : FindInCacheDic(id);

    public ContainerTreeElement? FindInCacheDic(string id)
    {
        if (_cacheTreeElementDic.TryGetValue(id, out var found))
            return found;
        found = FindInTreeAsset(id);
        // Misses are not cached: an unknown id scans the tree asset on each call, but a node added
        // later is found. When two callers race, TryAdd keeps the first entry and the second call
        // changes nothing.
        if (found is not null)
            _cacheTreeElementDic.TryAdd(id, found);
        return found;
    }

    /// <summary>
    /// Null while the sound resources or their tree asset are not loaded, as well as when no node
    /// has the id.
    /// </summary>
    public static ContainerTreeElement? FindInTreeAsset(string id) => QZSoundResources.instance?.treeAsset?.GetElementByUniqueID(id);
}

/// <summary>Generic list-to-tree utilities over the bank's flat depth-first lists.</summary>
public static class TreeElementUtility
{
    /// <summary>
    /// Writes the tree in depth-first order, parents before children. It follows the links and
    /// ignores depth, so depths must be brought up to date first if the list is to pass ListToTree
    /// later. Uses its own stack, so deep trees do not use up the call stack.
    /// </summary>
    public static void TreeToList<T>(T root, IList<T>? result) where T : TreeElement
    {
        if (result is null)
            throw new ArgumentNullException(nameof(result), "The input 'IList<T> result' list is null");
        result.Clear();
        var stack = new Stack<TreeElement>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            // The cast throws if a descendant is not a T, by which time the list has been cleared
            // and partly filled.
            result.Add((T)current);
            if (current.children is { } kids)
            {
                // Pushed last to first because the stack gives back the latest push: with children
                // A and B, A and all below it come out before B.
                for (var i = kids.Count - 1; i >= 0; i--)
                    stack.Push(kids[i]);
            }
        }
    }

    /// <summary>Links a whole tree's list (first element the hidden root at depth -1) and gives the root.</summary>
    public static T ListToTree<T>(IList<T> list) where T : TreeElement
    {
        ValidateDepthValues(list);
        return Link(list);
    }

    /// <summary>
    /// For a branch taken out of a tree: the first element may have any depth, such as 2, 3, 4, 3,
    /// and becomes the top.
    /// </summary>
    public static T ListToSubTree<T>(IList<T> list) where T : TreeElement
    {
        ValidateSubTreeDepthValues(list);
        return Link(list);
    }

    /// <summary>
    /// Relies on the checks made by its callers. With depths -1, 0, 1, 1, 0 the root takes items 1
    /// and 4, and item 1 takes items 2 and 3, stopping at item 4.
    /// </summary>
    private static T Link<T>(IList<T> list) where T : TreeElement
    {
        // Old links go first, so an item that has moved in the list does not keep a former parent
        // or children.
        foreach (var e in list)
        {
            e.parent = null;
            e.children = null;
        }
        for (var parentIndex = 0; parentIndex < list.Count; parentIndex++)
        {
            var parent = list[parentIndex];
            var alreadyHasValidChildren = parent.children != null;
            if (alreadyHasValidChildren)
                continue;
            var parentDepth = parent.depth;
            List<TreeElement>? kids = null;
            for (var i = parentIndex + 1; i < list.Count; i++)
            {
                // Only items exactly one level deeper are direct children; deeper ones are passed
                // over here and linked when their own parent has its turn.
                if (list[i].depth == parentDepth + 1)
                {
                    list[i].parent = parent;
                    (kids ??= []).Add(list[i]);
                }
                // An item at the parent's level or above ends its branch, so what follows belongs
                // to other parents.
                if (list[i].depth <= parentDepth)
                    break;
            }
            // A leaf gets null rather than an empty list, and hasChildren treats both alike.
            parent.children = kids;
        }
        return list[0];
    }

    /// <summary>
    /// Throws before any link is touched, so a rejected list keeps the links it had.
    /// </summary>
    public static void ValidateDepthValues<T>(IList<T> list) where T : TreeElement
    {
        if (list.Count == 0)
            throw new ArgumentException("list should have items, count is 0, check before calling ValidateDepthValues", nameof(list));
        if (list[0].depth != -1)
            throw new ArgumentException("list item at index 0 should have a depth of -1 (since this should be the hidden root of the tree). Depth is: " + list[0].depth, nameof(list));
        for (var i = 0; i < list.Count - 1; i++)
        {
            int depth = list[i].depth, nextDepth = list[i + 1].depth;
            // Going deeper is limited to one level per row, while going back up may skip levels: 0
            // to 2 is refused, 2 to 0 is fine. Link would find no parent for an item that skipped
            // a level, and it would drop out of the tree.
            if (nextDepth > depth && nextDepth - depth > 1)
            {
                SoundLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Depth out of order: {0} {1} -- {2} {3}", list[i].name, depth, list[i + 1].name, nextDepth));
                throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Invalid depth info in input list. Depth cannot increase more than 1 per row. Index {0} has depth {1} while index {2} has depth {3}", i, depth, i + 1, nextDepth));
            }
        }
        // A second item at depth -1 would end the root's scan in Link and cut off what comes after
        // it.
        for (var i = 1; i < list.Count; ++i)
        {
            if (list[i].depth < 0)
                throw new ArgumentException("Invalid depth value for item at index " + i + ". Only the first item (the root) should have depth below 0." + list[i].name + "  " + list[i].TreeTempID);
        }
        if (list.Count > 1 && list[1].depth != 0)
            throw new ArgumentException("Input list item at index 1 is assumed to have a depth of 0", nameof(list));
    }

    /// <summary>
    /// The same step and negative-depth checks as for a whole tree, but without any demand on the
    /// first element's depth.
    /// </summary>
    public static void ValidateSubTreeDepthValues<T>(IList<T> list) where T : TreeElement
    {
        if (list.Count == 0)
            throw new ArgumentException("list should have items, count is 0, check before calling ValidateDepthValues", nameof(list));
        for (var i = 0; i < list.Count - 1; i++)
        {
            int depth = list[i].depth, nextDepth = list[i + 1].depth;
            if (nextDepth > depth && nextDepth - depth > 1)
                throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Invalid depth info in input list. Depth cannot increase more than 1 per row. Index {0} has depth {1} while index {2} has depth {3}", i, depth, i + 1, nextDepth));
        }
        for (var i = 1; i < list.Count; ++i)
        {
            if (list[i].depth < 0)
                throw new ArgumentException("Invalid depth value for item at index " + i + ". Only the first item (the root) should have depth below 0.");
        }
    }

    /// <summary>
    /// Keeps the root's own depth as the base and derives the rest from the links: under a hidden
    /// root at -1, children get 0 and grandchildren 1.
    /// </summary>
    public static void UpdateDepthValues<T>(T? root) where T : TreeElement
    {
        if (root is null)
            throw new ArgumentNullException(nameof(root), "The root is null");
        RefreshChildrenDepth(root);
    }

    public static void RefreshChildrenDepth(TreeElement element)
    {
        if (element.children is null)
            return;
        foreach (var child in element.children)
            RecursionDepth(element.depth, child);
    }

    private static void RecursionDepth(int depth, TreeElement element)
    {
        element.depth = depth + 1;
        if (element.children is null)
            return;
        foreach (var child in element.children)
            RecursionDepth(element.depth, child);
    }

    /// <summary>
    /// Walks up the parent links, so an ancestor at any distance counts, but the element itself
    /// does not. Needs a linked tree; without parents the answer is false.
    /// </summary>
    public static bool IsChildOf<T>(T child, IList<T> elements) where T : TreeElement
    {
        for (var p = child.parent; p is not null; p = p.parent)
        {
            if (p is T t && elements.Contains(t))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Drops elements that have an ancestor in the same list, so acting on the result does not
    /// handle a branch twice: for A, its child B and an unrelated C, the result is A and C. A
    /// single element needs no check, and the result is a new list in either case.
    /// </summary>
    public static List<T> FindCommonAncestorsWithinList<T>(IList<T> elements) where T : TreeElement
    {
        if (elements.Count == 1)
            return [.. elements];
        return elements.Where(e => !IsChildOf(e, elements)).ToList();
    }

    public static int GetChildrenCount(TreeElement element)
    {
        var count = 0;
        // Counts the elements that GetAllChild hands to the callback.
        RuntimeUtils.GetAllChild(element, _ => count++);
        return count;
    }

    /// <summary>Moves an element to the end of a new parent's children, then re-derives depths and the flat list.</summary>
    public static void MoveElement<T>(List<T> flatList, T? element, T? newParent, bool orderByName = false) where T : TreeElement
    {
        // Does nothing, without a log line, for a null argument, for an element without a parent
        // such as the root, or when the parent does not list it.
        if (element is null || newParent is null || element.parent is not { } oldParent || oldParent.children is null || !oldParent.children.Contains(element))
            return;
        oldParent.children.Remove(element);
        newParent.AddChild(element, orderByName);
        // The flat list must start with the tree's root. It is read before TreeToList, which
        // clears that same list and refills it.
        var root = flatList[0];
        // AddChild leaves depths alone, so the moved branch still has those of its old place; they
        // must be right before the list is stored, since they carry the structure.
        UpdateDepthValues(root);
        TreeToList(root, flatList);
    }
}
