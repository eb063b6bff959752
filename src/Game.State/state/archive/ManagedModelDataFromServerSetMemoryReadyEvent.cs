namespace IdleGarrow.State;

/// <summary>A downloaded archive was unpacked and put in place.</summary>
public readonly struct ManagedModelDataFromServerSetMemoryReadyEvent
{
}
