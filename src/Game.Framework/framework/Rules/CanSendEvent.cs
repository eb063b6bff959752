/*
 * Forwards events from a marked member to its container's bus.
 */
namespace Keelwork;

/// <summary>May send events through its container.</summary>
public interface ICanSendEvent : IBelongToArchitecture;

public static class CanSendEventExtension
{
    public static void SendEvent<T>(this ICanSendEvent self) where T : new() => self.GetArchitecture().SendEvent<T>();

    /// <summary>
    /// T is the compile-time type, so an event held as object reaches only handlers of object.
    /// </summary>
    public static void SendEvent<T>(this ICanSendEvent self, T e) => self.GetArchitecture().SendEvent(e);
}
