using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// One property of one fighter. For Hp the maximum is the full HP and the current value the HP left; for every
/// other property the current value is the value (the maximum only holds the last value set).
/// </summary>
public sealed class PropertyUnit
{
    public readonly CharacterProperty _characterProperty;
    public float _maxValue;
    public float _currentValue;

    public PropertyUnit(CharacterProperty type) => _characterProperty = type;

    public void SetValue(float value)
    {
        _maxValue = value;
        _currentValue = value;
    }

    public void ChangeValue(float delta)
    {
        _currentValue = MathF.Max(_currentValue + delta, 0);
        if (_characterProperty == CharacterProperty.Hp && _currentValue > _maxValue)
            _currentValue = _maxValue;
    }

    public void ResetValueFromMax() => _currentValue = _maxValue;

    public float GetRate() => _currentValue / _maxValue;

    public float GetMaxValue() => _maxValue;

    public float GetCurrentValue() => _currentValue;
}
