namespace Keelwork;

/// <summary>May get models from its container.</summary>
public interface ICanGetModel : IBelongToArchitecture;

public static class CanGetModelExtension
{
    public static T? GetModel<T>(this ICanGetModel self) where T : class, IModel => self.GetArchitecture().GetModel<T>();
}
