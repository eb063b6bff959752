namespace IdleGarrow.Content;

/// <summary>A folder of the bundle file tree.</summary>
public class DirectoryNode : TreeNode
{
    public DirectoryNode()
    {
    }

    public DirectoryNode(string name, BundleFileTree? tree, TreeNode? parent)
        : base(name, tree, parent)
    {
    }

    public override NodeType NodeType => NodeType.Directory;
}
