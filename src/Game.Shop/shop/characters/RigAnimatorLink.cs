using Garrow.Engine;
using Garrow.Engine.Animation;

namespace IdleGarrow.Shop;

/// <summary>The model's sprite rig and its animator as the characters use them.</summary>
public sealed class RigAnimatorLink : Component, ICharacterAnimator
{
    private Animator? animator;
    private SpriteRig? rig;

    private Animator? Player => animator ??= GetComponent<Animator>();

    private SpriteRig? Rig => rig ??= GetComponent<SpriteRig>();

    public void Play(string stateName) => Player?.Play(stateName);

    public void SetTrigger(string name) => Player?.SetTrigger(name);

    private string? skin;

    public void SetSkin(string skinName)
    {
        // PERF: a reused character usually keeps its skin; the rig re-dresses only on a change
        if (string.IsNullOrEmpty(skinName) || skinName == skin)
            return;
        if (Rig?.SetSkin(skinName) == true)
            skin = skinName;
    }
}
