namespace IdleGarrow.UI;

/// <summary>A component of a pooled object that wants to know when its object is taken from or parked in the pool.</summary>
public interface IRecyclableInstance
{
    void ActivateInstance();

    void DeactivateInstance();
}
