namespace Garrow.Engine;

/// <summary>
/// A stored object template: a C# builder that fills a fresh root object (named after the template) with
/// children and components. Instances wake only after the builder has finished, so a view's Awake can find the
/// children its template made.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> build;
    private readonly Func<Transform>? createRootTransform;

    internal ObjectTemplate(string path, Action<GameObject> build, Func<Transform>? createRootTransform = null)
    {
        Path = path;
        this.build = build;
        this.createRootTransform = createRootTransform;
    }

    /// <summary>The asset path the template is registered under ("UI/Panels/SettingsView").</summary>
    public string Path { get; }

    /// <summary>The root object's name: the last part of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Builds an instance under <paramref name="parent"/> (a root of the active scene when null).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = EngineRuntime.Current;
        var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveScene;
        GameObject? root = null;
        Staging.Build(runtime, scene, parent, holder =>
        {
            root = new GameObject(Name, createRootTransform?.Invoke());
            root.Transform.SetParent(holder, worldPositionStays: false);
            build(root);
        });
        return root!;
    }
}
