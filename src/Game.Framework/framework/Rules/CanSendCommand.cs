/*
 * Forwards commands from a marked member to its container, which runs them before returning.
 */
namespace Keelwork;

/// <summary>May send commands through its container.</summary>
public interface ICanSendCommand : IBelongToArchitecture;

public static class CanSendCommandExtension
{
    /// <summary>
    /// The caller must name T, as there is no argument to infer it from.
    /// </summary>
    public static void SendCommand<T>(this ICanSendCommand self) where T : ICommand, new() => self.GetArchitecture().SendCommand<T>();

    public static void SendCommand<T>(this ICanSendCommand self, T command) where T : ICommand =>
        self.GetArchitecture().SendCommand(command);

    public static TResult SendCommand<TResult>(this ICanSendCommand self, ICommand<TResult> command) =>
        self.GetArchitecture().SendCommand(command);
}
