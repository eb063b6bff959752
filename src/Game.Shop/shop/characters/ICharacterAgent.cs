using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>The walking part of a character: where it is heading and how far it still has to go.</summary>
public interface ICharacterAgent
{
    /// <summary>A disabled agent stands still and forgets its path.</summary>
    bool Enabled { get; set; }

    /// <summary>True while the path is still being searched.</summary>
    bool PathPending { get; }

    /// <summary>Distance still to walk (infinity while the path is pending, 0 without a path).</summary>
    float RemainingDistance { get; }

    /// <summary>World units per second.</summary>
    float Speed { get; set; }

    void SetDestination(Vector3 target);
}

/// <summary>The animation player on a character's model: states played by name and triggers.</summary>
public interface ICharacterAnimator
{
    void Play(string stateName);

    void SetTrigger(string name);

    /// <summary>Shows a skin of the model's rig ("" keeps the current one).</summary>
    void SetSkin(string skinName);
}
