namespace Garrow.Engine;

/// <summary>
/// The registry of stored object templates by asset path. Views register their builders once at start-up;
/// the panel stack and scene code instantiate them by path.
/// </summary>
public static class Templates
{
    // the host's templates (see HostScope): each test registers its own when several share the process
    private static readonly HostValue<Dictionary<string, ObjectTemplate>> registeredValue =
        HostValue.Made(static () => new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal));
    private static readonly object gate = new();

    private static Dictionary<string, ObjectTemplate> registered => registeredValue.Value;

    /// <summary>
    /// Registers (or replaces) the builder for an asset path. <paramref name="createRootTransform"/> makes the root's
    /// transform (a rect transform for UI templates); a plain transform when null.
    /// </summary>
    public static ObjectTemplate Register(string path, Action<GameObject> build, Func<Transform>? createRootTransform = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new ObjectTemplate(Normalize(path), build, createRootTransform);
        lock (gate)
            registered[template.Path] = template;
        return template;
    }

    public static bool Exists(string path)
    {
        lock (gate)
            return registered.ContainsKey(Normalize(path));
    }

    /// <summary>The template of a path, or null when none is registered.</summary>
    public static ObjectTemplate? Get(string path)
    {
        lock (gate)
            return registered.TryGetValue(Normalize(path), out var t) ? t : null;
    }

    /// <summary>Builds an instance of the template at <paramref name="path"/>; null (logged) when there is none.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        var t = Get(path);
        if (t is null)
        {
            Log.Error($"no object template registered at '{path}'");
            return null;
        }
        return t.Instantiate(parent);
    }

    /// <summary>Forgets every template (tests).</summary>
    public static void Clear()
    {
        lock (gate)
            registered.Clear();
    }

    /// <summary>Paths are compared with forward slashes and without a file extension or leading slash.</summary>
    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        var dot = p.LastIndexOf('.');
        if (dot > p.LastIndexOf('/') + 1)
            p = p[..dot];
        return p;
    }
}
