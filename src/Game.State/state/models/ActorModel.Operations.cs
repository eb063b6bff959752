using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class ActorModel : ICharacterRewardOwner
{
    protected override void OnInit()
    {
        base.OnInit();
        // answers rewards until its feature's system, registered after the models, sets its own owner
        RewardOwners.Of(GetArchitecture()).Character = this;
    }

    public void AddActor(string id)
    {
        (Data.OwnActorList ??= new()).Add(id);
        Save();
    }

    public List<string> GetActorList() => Data.OwnActorList ??= new();

    public int GetActorChangeTicketCount() => Data.ActorChangeTicketCount;

    public void ChangeActorChangeTicketCount(int delta)
    {
        Data.ActorChangeTicketCount += delta;
        Save();
    }
}
