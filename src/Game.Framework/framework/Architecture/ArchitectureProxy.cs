using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// Base of a registration root. <see cref="Interface"/> gives the game's shared container and, on first access
/// (per container), creates the root once and runs its registration list <see cref="Init"/>.
/// </summary>
public abstract class ArchitectureProxy<TRoot> where TRoot : ArchitectureProxy<TRoot>, new()
{
    private static readonly object gate = new();
    private static readonly HostValue<IArchitecture?> initialisedForValue = new();
    private static IArchitecture? initialisedFor { get => initialisedForValue.Value; set => initialisedForValue.Value = value; }
    private static readonly HostValue<TRoot?> rootValue = new();
    private static TRoot? root { get => rootValue.Value; set => rootValue.Value = value; }

    /// <summary>The shared container, with this root's members registered.</summary>
    public static IArchitecture Interface
    {
        get
        {
            var container = GameArchitecture.Interface;
            lock (gate)
            {
                if (!ReferenceEquals(initialisedFor, container))
                {
                    // marked first: a member that touches this root again while it registers must not re-enter
                    initialisedFor = container;
                    root = new TRoot();
                    root.container = container;
                    root.Init();
                }
            }
            return container;
        }
    }

    /// <summary>True once this root has run its registration list for the current shared container.</summary>
    public static bool IsInitialised => GameArchitecture.Exists && ReferenceEquals(initialisedFor, GameArchitecture.Interface);

    private IArchitecture? container;

    /// <summary>The container this root fills.</summary>
    protected IArchitecture Container => container ?? throw new InvalidOperationException("The root is not running its registration list.");

    /// <summary>The registration list: register utilities, models and systems in their order here.</summary>
    protected abstract void Init();

    protected void RegisterSystem<T>(T system) where T : class, ISystem => Container.RegisterSystem(system);

    protected void RegisterModel<T>(T model) where T : class, IModel => Container.RegisterModel(model);

    protected void RegisterUtility<T>(T utility) where T : class => Container.RegisterUtility(utility);
}
