using Garrow.Engine;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>The "+value" texts of coin pop-ups, made once per value.</summary>
/// <remarks>PERF: a floor pays the same few profits over and over; caching their texts keeps payments allocation-free.</remarks>
public static class JumpTexts
{
    private const int Capacity = 512;
    private static readonly HostValue<Dictionary<double, string>> plusValue = HostValue.Made<Dictionary<double, string>>(static () => new Dictionary<double, string>());
    private static Dictionary<double, string> plus => plusValue.Value;

    public static string Plus(double value)
    {
        if (plus.TryGetValue(value, out var text))
            return text;
        text = "+" + Tools.GetNumberSampleStr(value);
        if (plus.Count >= Capacity)
            plus.Clear();
        plus[value] = text;
        return text;
    }
}
