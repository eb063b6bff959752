/*
 * Forwards handler registration from a marked member to its container's event bus.
 */
namespace Keelwork;

/// <summary>May register event handlers with its container.</summary>
public interface ICanRegisterEvent : IBelongToArchitecture;

public static class CanRegisterEventExtension
{
    public static IUnRegister RegisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent) =>
        self.GetArchitecture().RegisterEvent(onEvent);

    /// <summary>
    /// Matches by target and method, so a lambda written out again removes nothing.
    /// </summary>
    public static void UnRegisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent) =>
        self.GetArchitecture().UnRegisterEvent(onEvent);
}
