/*
 * Passes play, trigger and skin calls on to the object's Animator and SpriteRig, and does nothing
 * while the one needed is missing.
 */
using Garrow.Engine;
using Garrow.Engine.Animation;

namespace IdleGarrow.Shop;

/// <summary>The model's sprite rig and its animator as the characters use them.</summary>
public sealed class RigAnimatorLink : Component, ICharacterAnimator
{
    private Animator? animator;
    private SpriteRig? rig;

    /// <summary>
    /// A null result is not kept, so the lookup repeats until the component exists.
    /// </summary>
    private Animator? Player => animator ??= GetComponent<Animator>();

    private SpriteRig? Rig => rig ??= GetComponent<SpriteRig>();

    public void Play(string stateName) => Player?.Play(stateName);

    public void SetTrigger(string name) => Player?.SetTrigger(name);

    public void SetSkin(string skinName)
    {
        if (!string.IsNullOrEmpty(skinName))
            Rig?.SetSkin(skinName);
    }
}
