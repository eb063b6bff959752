using System.Numerics;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A character of the shop floor: its "Model" child with the visuals and the animation player, facing by the model's
/// x scale, and the removed flag its owner reads to return it to the pool.
/// </summary>
public abstract class CharacterBase : AbstractComponentController
{
    public const string ModelNodeName = "Model";

    protected Transform? _modelNode;
    protected bool _isRemove;
    protected ICharacterAnimator? _animator;
    protected float _originalScaleX = 1f;
    protected int _currentDir;
    private bool created;

    protected override void Awake() => EnsureCreated();

    /// <summary>Runs the creation hook once (the engine's wake-up or the first set-up, whichever comes first).</summary>
    public void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        OnCreate();
    }

    /// <summary>The creation hook: runs once per object, not again when the pool hands it out anew.</summary>
    protected virtual void OnCreate()
    {
        _modelNode = Transform.Find(ModelNodeName);
        _animator = _modelNode?.GameObject.GetComponent<ICharacterAnimator>();
        _originalScaleX = _modelNode?.LocalScale.X ?? 1f;
    }

    public ICharacterAnimator? GetAnimator() => _animator;

    public virtual void SetTrigger(string name) => _animator?.SetTrigger(name);

    public void PlayAnimation(string name) => _animator?.Play(name);

    public virtual void Init()
    {
        _isRemove = false;
        _currentDir = 0;
    }

    /// <summary>0 not set since <see cref="Init"/>, 1 normal, 2 turned.</summary>
    public int GetDir() => _currentDir;

    public bool GetIsRemove() => _isRemove;

    public virtual void Free() => _isRemove = true;

    public virtual void OnUpdate() { }

    public Vector3 GetPosition() => Transform.Position;

    public void SetScale(float x, float y, float z) => Transform.LocalScale = new Vector3(x, y, z);

    public void ToNormalDir()
    {
        if (_currentDir == 1)
            return;
        _currentDir = 1;
        SetModelScaleX(_originalScaleX);
    }

    public void ToTurnDir()
    {
        if (_currentDir == 2)
            return;
        _currentDir = 2;
        SetModelScaleX(-_originalScaleX);
    }

    private void SetModelScaleX(float x)
    {
        if (_modelNode is null)
            return;
        var s = _modelNode.LocalScale;
        _modelNode.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
