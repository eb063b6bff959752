namespace Keelwork;

/// <summary>The container's get-or-register of a utility: one per container, made on first ask.</summary>
public static class ArchitectureUtilities
{
    /// <summary>
    /// The utility registered under <typeparamref name="T"/>; when the container holds none yet, <paramref name="make"/>
    /// builds it (with its null-object answers) and it is registered first. A test or a feature that registers its own
    /// before the first ask keeps it.
    /// </summary>
    public static T GetOrRegisterUtility<T>(this IArchitecture architecture, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(architecture);
        ArgumentNullException.ThrowIfNull(make);
        if (architecture.GetUtility<T>() is { } found)
            return found;
        var made = make();
        architecture.RegisterUtility(made);
        return architecture.GetUtility<T>() ?? made;
    }

    /// <summary>
    /// As <see cref="GetOrRegisterUtility{T}(IArchitecture, Func{T})"/>, with the maker taking the container: a static
    /// maker captures nothing, so an accessor asked every frame allocates no closure once the utility exists.
    /// </summary>
    public static T GetOrRegisterUtility<T>(this IArchitecture architecture, Func<IArchitecture, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(architecture);
        ArgumentNullException.ThrowIfNull(make);
        if (architecture.GetUtility<T>() is { } found)
            return found;
        var made = make(architecture);
        architecture.RegisterUtility(made);
        return architecture.GetUtility<T>() ?? made;
    }
}
