using Keelwork;

namespace IdleGarrow.App;

/// <summary>Sent when a furniture piece shows its normal look again; nothing needs doing yet, the tip stops with the look.</summary>
public sealed class FurnitureTipStopCommand : AbstractCommand
{
    protected override void OnExecute()
    {
    }
}
