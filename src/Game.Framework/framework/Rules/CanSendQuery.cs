namespace Keelwork;

/// <summary>May ask queries through its container.</summary>
public interface ICanSendQuery : IBelongToArchitecture;

public static class CanSendQueryExtension
{
    public static TResult SendQuery<TResult>(this ICanSendQuery self, IQuery<TResult> query) => self.GetArchitecture().SendQuery(query);
}
