namespace Garrow.Engine.Tweening;

/// <summary>The arithmetic a <see cref="Tweener{T}"/> needs of its value type.</summary>
public sealed class TweenMath<T>
{
    public TweenMath(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
    {
        Lerp = lerp;
        Add = add;
        Subtract = subtract;
    }

    /// <summary>a + (b - a) * t, without clamping t (overshooting curves go past the ends).</summary>
    public Func<T, T, float, T> Lerp { get; }
    public Func<T, T, T> Add { get; }
    public Func<T, T, T> Subtract { get; }
}
