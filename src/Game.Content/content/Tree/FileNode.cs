namespace IdleGarrow.Content;

/// <summary>An asset file of the bundle file tree; it never has children.</summary>
public class FileNode : TreeNode
{
    private string? fileExtensionValue;
    private string? fileNameWithOutExtensionValue;

    public FileNode()
    {
    }

    public FileNode(string name, BundleFileTree? tree, TreeNode? parent)
        : base(name, tree, parent)
    {
    }

    public override NodeType NodeType => NodeType.File;

    public override string NodeName
    {
        get => base.NodeName;
        set => base.NodeName = value;
    }

    /// <summary>The text after the last "."; a name without "." is its own extension.</summary>
    public string fileExtension
    {
        get
        {
            if (fileExtensionValue is null)
            {
                var dot = NodeName.LastIndexOf('.');
                fileExtensionValue = dot < 0 ? NodeName : NodeName[(dot + 1)..];
            }
            return fileExtensionValue;
        }
    }

    /// <summary>The name with every "." + extension removed.</summary>
    public string fileNameWithOutExtension =>
        fileNameWithOutExtensionValue ??= NodeName.Replace("." + fileExtension, string.Empty, StringComparison.Ordinal);

    public override void AddChild(TreeNode node) =>
        throw new InvalidOperationException(NodeName + "(FileNode) Adding " + node.NodeName + " is Invalid");

    /// <summary>True for the node's own name, or for that name without its extension.</summary>
    public bool IsMatchFileName(string name)
    {
        if (string.Equals(name, NodeName, StringComparison.Ordinal))
            return true;
        var ext = fileExtension;
        return name.Length + 1 + ext.Length == NodeName.Length
            && NodeName.StartsWith(name, StringComparison.Ordinal)
            && NodeName[name.Length] == '.'
            && NodeName.EndsWith(ext, StringComparison.Ordinal);
    }
}
