using System.Text;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The top node of the bundle file tree, with the group list and the indexes that make lookups single hash hits:
/// every node by full path, file and scene nodes by full path, successful extension-less searches, scenes by name.
/// </summary>
public sealed class BundleFileTree : TreeNode
{
    public const string DefaultTreeName = "VirtualFileTree";

    public string treeName = DefaultTreeName;
    public List<GroupManifest> manifests = new();
    public uint activeVariant;
    public readonly Dictionary<string, TreeNode> allNodeDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TreeNode> allFileNodeDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TreeNode> cachedFileNodeDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SceneNode> sceneNodeDict = new(StringComparer.Ordinal);

    public BundleFileTree()
    {
        _root = this;
    }

    public override BundleFileTree? Root
    {
        get => this;
        set { }
    }

    /// <summary>"\" becomes "/", then the whole path is lower-cased.</summary>
    public static string EnsurePath(string path)
    {
        // PERF: the game's own queries are mostly normal already; those come back without a copy
        foreach (var c in path)
        {
            if (c == '\\' || char.IsUpper(c) || c > 127)
                return path.Replace('\\', '/').ToLowerInvariant();
        }
        return path;
    }

    /// <summary>Enters a node under its full path (and among the files when it is a file or scene).</summary>
    public void AddToAll(TreeNode node)
    {
        var path = node.GetFullPath();
        allNodeDict[path] = node;
        if (node is FileNode)
            allFileNodeDict[path] = node;
    }

    /// <summary>Enters a scene node under its scene name; a later scene of the same name wins.</summary>
    public void AddSceneNode(SceneNode sceneNode) => sceneNodeDict[sceneNode.SceneName] = sceneNode;

    /// <summary>Adds or updates the node of an asset path (content build only).</summary>
    public void AddTreeNode(string path, NodeData? nodeData, NodeType nodeType)
    {
        if (path.StartsWith("Packages", StringComparison.OrdinalIgnoreCase))
            return;
        var normalised = EnsurePath(path.ToLowerInvariant());
        var segments = normalised.Split('/');
        if (string.IsNullOrEmpty(NodeName))
        {
            NodeName = segments[0];
        }
        else if (!string.Equals(segments[0], NodeName, StringComparison.Ordinal))
        {
            Log.Error("Error Add Node:" + normalised);
            return;
        }
        if (segments.Length < 2 || (byte)nodeType > 3)
            return;
        TreeNode current = this;
        for (var i = 1; i < segments.Length; i++)
        {
            var segment = segments[i].Trim();
            var last = i == segments.Length - 1;
            var child = current.GetChild(segment);
            if (child is null)
            {
                child = !last
                    ? new DirectoryNode(segment, this, current)
                    : nodeType switch
                    {
                        NodeType.File => new FileNode(segment, this, current),
                        NodeType.Scene => new SceneNode(segment, this, current),
                        _ => new DirectoryNode(segment, this, current),
                    };
                current.AddChild(child);
            }
            if (last)
                child.data = nodeData;
            current = child;
        }
    }

    /// <summary>The file or scene node of a path: exact, cached, or found by a search that may omit the extension.</summary>
    public bool TryGetNode(string path, out FileNode? node)
    {
        node = null;
        var query = EnsurePath(path);
        if (cachedFileNodeDict.TryGetValue(query, out var hit) || allFileNodeDict.TryGetValue(query, out hit))
        {
            node = (FileNode)hit;
            return true;
        }
        var segments = query.Split('/');
        var found = Search(this, segments, 0);
        if (found is null)
            return false;
        cachedFileNodeDict[query] = found;
        node = found;
        return true;
    }

    public bool TryGetFile(string path, out VariantValue? value, uint variantKey)
    {
        value = null;
        if (!TryGetNode(path, out var node) || node is null)
            return false;
        value = node.TryGetVariantResult(variantKey);
        return true;
    }

    public bool TryGetScene(string sceneName, out VariantValue? value, uint variantKey)
    {
        value = null;
        if (!sceneNodeDict.TryGetValue(sceneName, out var node))
            return false;
        value = node.TryGetVariantResult(variantKey);
        return true;
    }

    public override void ToBytes(BinaryWriter writer)
    {
        writer.Write(treeName ?? string.Empty);
        writer.Write(activeVariant);
        writer.Write(manifests.Count);
        foreach (var group in manifests)
            group.ToBytes(writer);
        base.ToBytes(writer);
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            ToBytes(writer);
        return stream.ToArray();
    }

    /// <summary>Reads a tree record from the reader's position; format errors pass to the caller.</summary>
    public static BundleFileTree FromBytes(BinaryReader reader)
    {
        var tree = new BundleFileTree
        {
            treeName = reader.ReadString(),
            activeVariant = reader.ReadUInt32(),
        };
        var count = reader.ReadInt32();
        if (count < 0)
            throw new FormatException(ParseError);
        for (var i = 0; i < count; i++)
            tree.manifests.Add(GroupManifest.FromBytes(reader));
        var top = ReadFromBytes(reader, tree, null);
        tree.CopyFrom(top);
        return tree;
    }

    public static BundleFileTree FromBytes(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        return FromBytes(reader);
    }

    public static BundleFileTree? FromPath(string path)
    {
        if (!File.Exists(path))
            return null;
        return FromBytes(File.ReadAllBytes(path));
    }

    private static FileNode? Search(TreeNode node, string[] segments, int depth)
    {
        if (depth == segments.Length - 1)
            return node is FileNode file && file.IsMatchFileName(segments[depth]) ? file : null;
        if (!string.Equals(node.NodeName, segments[depth], StringComparison.Ordinal) || node.childrenNodes is null)
            return null;
        foreach (var child in node.childrenNodes)
        {
            var found = Search(child, segments, depth + 1);
            if (found is not null)
                return found;
        }
        return null;
    }
}
