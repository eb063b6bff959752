using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>
/// Removes a pooled effect after <see cref="destroyTime"/> seconds, hiding its early parts
/// <see cref="aheadRemoveTime"/> before. Enabling the effect again re-arms it, so a reused effect shows its early
/// parts again.
/// </summary>
public class ParticlesAutoDestroy : Component
{
    public float destroyTime = 2.0f;
    public List<GameObject> aheadRemoveObjs = [];
    public float aheadRemoveTime = 0.5f;
    protected float _currentTime;
    protected Vector3 _originalScale = Vector3.One;
    protected bool _aheadRemoved;

    public float CurrentTime => _currentTime;

    public bool AheadRemoved => _aheadRemoved;

    protected override void Awake() => _originalScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        // a pooled effect comes back with its early parts hidden and its clock run down: start it afresh
        if (_aheadRemoved || _currentTime > 0)
            SetDestroyTime(destroyTime);
    }

    protected override void Update()
    {
        _currentTime += EngineTime.DeltaTime;
        if (!_aheadRemoved && _currentTime >= destroyTime - aheadRemoveTime)
        {
            _aheadRemoved = true;
            foreach (var go in aheadRemoveObjs)
                go.SetActive(false);
        }
        if (_currentTime < destroyTime)
            return;
        _currentTime = 0;
        Finish();
        Transform.LocalScale = _originalScale;
    }

    /// <summary>The end of the effect: back to the object pool.</summary>
    protected virtual void Finish() => UiUtils.SetFreeObject(GameObject);

    public void SetDestroyTime(float time)
    {
        _currentTime = 0;
        destroyTime = time;
        _aheadRemoved = false;
        foreach (var go in aheadRemoveObjs)
            go.SetActive(true);
    }

    /// <summary>Clears every trail under the effect, hidden ones included (the engine's trails are particle emitters).</summary>
    public void ClearTrail()
    {
        foreach (var trail in GameObject.GetComponentsInChildren<Garrow.Engine.Effects.ParticleEmitter>(includeInactive: true))
            trail.Clear(withChildren: false);
    }
}

/// <summary>The same timer, but the effect is deactivated at its end instead of pooled.</summary>
public sealed class ParticlesAutoDisable : ParticlesAutoDestroy
{
    protected override void OnEnable()
    {
        base.OnEnable();
        _currentTime = 0;
    }

    protected override void Finish() => GameObject.SetActive(false);
}
