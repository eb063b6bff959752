namespace IdleGarrow.Content;

/// <summary>
/// A node of the bundle file tree: one lower-case path segment with its children and, for assets, the data of
/// where each variant lives. Nodes are written and read with 64-bit section markers so a damaged file is caught.
/// </summary>
public class TreeNode
{
    public const long NullChildrenCheck = 1001001323;
    public const long NullDataCheck = 124224222344568765;
    public const long NodeDataStart = 3453463453463423223;
    public const long NodeChildrenStart = 675345623452345243;

    /// <summary>The message of every format error of the tree bytes.</summary>
    public const string ParseError = "Error Bytes Parsing";

    public List<TreeNode>? childrenNodes = new();
    public NodeData? data;
    public TreeNode? parentNode;
    protected string _nodeName = string.Empty;
    protected BundleFileTree? _root;
    private string? fullPath;

    public TreeNode()
    {
    }

    public TreeNode(string name, BundleFileTree? tree, TreeNode? parent)
    {
        NodeName = name;
        _root = tree;
        parentNode = parent;
    }

    public string Name { get; protected set; } = string.Empty;

    public virtual NodeType NodeType => NodeType.Default;

    public virtual string NodeName
    {
        get => _nodeName;
        set
        {
            _nodeName = value;
            Name = value;
        }
    }

    public virtual BundleFileTree? Root
    {
        get => _root;
        set => _root = value;
    }

    /// <summary>The number of children; a missing child list is created empty.</summary>
    public int Count => (childrenNodes ??= new List<TreeNode>()).Count;

    /// <summary>The child at a position, or none outside 0 to Count - 1.</summary>
    public TreeNode? this[int index] =>
        childrenNodes is { } list && index >= 0 && index < list.Count ? list[index] : null;

    public virtual void AddChild(TreeNode node)
    {
        node.Root = Root;
        node.parentNode = this;
        childrenNodes ??= new List<TreeNode>();
        Root?.AddToAll(node);
        childrenNodes.Add(node);
    }

    /// <summary>The first child whose name equals <paramref name="name"/> exactly.</summary>
    public virtual TreeNode? GetChild(string name)
    {
        if (childrenNodes is null)
            return null;
        foreach (var child in childrenNodes)
        {
            if (string.Equals(child.NodeName, name, StringComparison.Ordinal))
                return child;
        }
        return null;
    }

    /// <summary>The first node of the subtree (this one first) whose name equals <paramref name="name"/>.</summary>
    public virtual TreeNode? FindNodeByName(string name)
    {
        if (string.Equals(NodeName, name, StringComparison.Ordinal))
            return this;
        TreeNode? found = null;
        WalkNodes(n =>
        {
            if (!string.Equals(n.NodeName, name, StringComparison.Ordinal))
                return false;
            found = n;
            return true;
        });
        return found;
    }

    /// <summary>Visits the subtree depth first from this node; the walk stops when the visitor answers true.</summary>
    public virtual void WalkNodes(Func<TreeNode, bool>? visitor)
    {
        if (visitor is null || childrenNodes is null)
            return;
        var stack = new Stack<TreeNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (visitor(node))
                return;
            if (node.childrenNodes is null)
                continue;
            foreach (var child in node.childrenNodes)
                stack.Push(child);
        }
    }

    /// <summary>Parent's full path + "/" + name, cached on first use.</summary>
    public virtual string GetFullPath()
    {
        if (fullPath is not null)
            return fullPath;
        fullPath = parentNode is null ? NodeName : parentNode.GetFullPath() + "/" + NodeName;
        return fullPath;
    }

    public override int GetHashCode() => GetFullPath().GetHashCode(StringComparison.Ordinal);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public VariantValue? TryGetVariantResult(uint variantKey) => data?.TryGetVariantResult(variantKey);

    public void CopyFrom(TreeNode node)
    {
        NodeName = node.NodeName;
        data = node.data;
        childrenNodes = node.childrenNodes;
        parentNode = node.parentNode;
        _root = node._root;
    }

    /// <summary>Writes this node and its subtree as node records.</summary>
    public virtual void ToBytes(BinaryWriter writer)
    {
        writer.Write(NodeName);
        writer.Write((byte)NodeType);
        if (data is null)
        {
            writer.Write(NullDataCheck);
        }
        else
        {
            writer.Write(NodeDataStart);
            data.ToBytes(writer);
        }
        if (childrenNodes is null)
        {
            writer.Write(NullChildrenCheck);
            return;
        }
        writer.Write(NodeChildrenStart);
        writer.Write(childrenNodes.Count);
        foreach (var child in childrenNodes)
            child.ToBytes(writer);
    }

    /// <summary>Reads one node record and its subtree; children are attached (and indexed) once read whole.</summary>
    public static TreeNode ReadFromBytes(BinaryReader reader, BundleFileTree tree, TreeNode? parent)
    {
        var name = reader.ReadString();
        var type = reader.ReadByte();
        TreeNode node = type switch
        {
            0 or 1 => new DirectoryNode(name, tree, parent),
            2 => new FileNode(name, tree, parent),
            3 => new SceneNode(name, tree, parent),
            _ => throw new FormatException(ParseError),
        };
        if (node is SceneNode scene)
            tree.AddSceneNode(scene);

        var dataMarker = reader.ReadInt64();
        if (dataMarker == NodeDataStart)
            node.data = NodeData.ReadFromBytes(reader);
        else if (dataMarker != NullDataCheck)
            throw new FormatException(ParseError);

        var childrenMarker = reader.ReadInt64();
        if (childrenMarker == NodeChildrenStart)
        {
            var count = reader.ReadInt32();
            if (count < 0)
                throw new FormatException(ParseError);
            node.childrenNodes = new List<TreeNode>(Math.Min(count, 1024));
            for (var i = 0; i < count; i++)
            {
                var child = ReadFromBytes(reader, tree, node);
                node.AddChild(child);
            }
        }
        else if (childrenMarker == NullChildrenCheck)
        {
            node.childrenNodes = null;
        }
        else
        {
            throw new FormatException(ParseError);
        }
        return node;
    }
}
