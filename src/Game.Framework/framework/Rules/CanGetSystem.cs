namespace Keelwork;

/// <summary>May get systems from its container.</summary>
public interface ICanGetSystem : IBelongToArchitecture;

public static class CanGetSystemExtension
{
    public static T GetSystem<T>(this ICanGetSystem self, bool autoCreate = true) where T : class, ISystem =>
        self.GetArchitecture().GetSystem<T>(autoCreate);
}
