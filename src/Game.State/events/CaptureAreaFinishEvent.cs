namespace IdleGarrow.App;

/// <summary>An enemy area was captured (its index).</summary>
public struct CaptureAreaFinishEvent
{
    public int index;

    public CaptureAreaFinishEvent(int index)
    {
        this.index = index;
    }
}
