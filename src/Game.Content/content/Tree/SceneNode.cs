namespace IdleGarrow.Content;

/// <summary>A scene file of the bundle file tree; its scene name is the file name without extension.</summary>
public class SceneNode : FileNode
{
    public SceneNode()
    {
    }

    public SceneNode(string name, BundleFileTree? tree, TreeNode? parent)
        : base(name, tree, parent)
    {
    }

    public override NodeType NodeType => NodeType.Scene;

    public string SceneName => fileNameWithOutExtension;
}
