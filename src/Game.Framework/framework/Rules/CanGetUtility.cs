namespace Keelwork;

/// <summary>May get utilities from its container.</summary>
public interface ICanGetUtility : IBelongToArchitecture;

public static class CanGetUtilityExtension
{
    public static T? GetUtility<T>(this ICanGetUtility self) where T : class => self.GetArchitecture().GetUtility<T>();
}
