namespace Keelwork;

/// <summary>
/// A plain controller (not a scene component) with access to the container and tagged logging. It reaches the
/// current container unless a subclass returns another from <see cref="ArchitectureMember.GetArchitecture"/>.
/// </summary>
public abstract class AbstractController : ArchitectureMember, IController;
