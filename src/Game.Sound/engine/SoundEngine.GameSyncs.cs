using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// Game parameters: SetGameParameter moves a parameter to the set value (Absolute) or by it (Relative), held to its
/// range, in a line over the action's fade; ResetGameParameter moves it back to its default. Voices whose chain has
/// RTPC curves compose their volume, pitch and filters again while a parameter moves, and a switch group driven by
/// the parameter changes switch when the value enters another switch's range.
/// </summary>
public sealed partial class SoundEngine
{
    private readonly Dictionary<string, ParameterMove> parameters = new(StringComparer.Ordinal);
    private bool parametersDirty;

    /// <summary>The parameter's current value; its default when nothing moved it; NaN when the bank has no such parameter.</summary>
    public static float GetGameParameter(string name) =>
        GameSyncsAsset.Instance is { } asset && asset.TryGetXAxisByName(name, out var axis) && axis is not null ? axis.CurValue : float.NaN;

    private void MoveParameter(AudioMixer mixer, string name, SubSoundEvent sub, bool reset)
    {
        if (GameSyncsAsset.Instance is not { } asset || !asset.TryGetXAxisByName(name, out var axis) || axis is null)
        {
            SoundLog.Log("No game parameter " + name, LogTag.SystemLog);
            return;
        }
        if (!parameters.TryGetValue(name, out var move))
        {
            move = new ParameterMove { Axis = axis, Tween = Tween.At(axis.CurValue) };
            parameters[name] = move;
        }
        move.Tween.Value = axis.CurValue;
        var target = reset ? axis.defaultValue : sub.valueType == SetValueType.Absolute ? sub.mSetData : axis.CurValue + sub.mSetData;
        move.Tween.Begin(reset ? "ResetGameParameter" : "SetGameParameter", axis.Clamp(target), mixer.DspTime, sub.FadeTime);
        Write(name, move);
        parametersDirty = true;
        OnUpdate();
    }

    /// <summary>Moves the running parameters; true when a value changed (the voices with RTPC compose again).</summary>
    private bool StepParameters(double now)
    {
        var moved = parametersDirty;
        parametersDirty = false;
        if (parameters.Count == 0)
            return moved;
        foreach (var (name, move) in parameters)
        {
            if (move.Tween.Step(now))
            {
                Write(name, move);
                moved = true;
            }
        }
        return moved;
    }

    private void Write(string name, ParameterMove move)
    {
        move.Axis.ModifyCurValue(move.Tween.Value, null);
        FollowParameter(name, move.Axis.CurValue);
    }

    /// <summary>The switch groups driven by the parameter take the switch whose range holds its value.</summary>
    private void FollowParameter(string name, float value)
    {
        if (GameSyncsAsset.Instance is not { } asset)
            return;
        var parameterGuid = asset.gameParameterElements.Find(e => e.m_Name == name)?._uniqueID;
        if (parameterGuid is null)
            return;
        foreach (var group in asset.switchElements)
        {
            if (!group.useGameParameter || group.selectGameParameter != parameterGuid || group.SwitchForValue(value) is not { } guid)
                continue;
            var unit = group.children?.OfType<GameSyncsTreeElement>().FirstOrDefault(u => u._uniqueID == guid);
            if (unit is not null)
                ModifySwitchChange(group.m_Name, unit.m_Name);
        }
    }

    /// <summary>A leaf's gain and pitch composed from its chain now (RTPC curves at the parameters' values) with this play's offsets.</summary>
    private static (float Gain, float Pitch) Composed(Leaf leaf, float addDb, float addPitch) =>
        (Math.Clamp(ContainerChain.GetAuthoredGain(leaf.Chain) * MathF.Pow(10f, addDb / 20f), 0f, 1f),
         Math.Clamp(ContainerChain.GetAuthoredPitch(leaf.Chain) * addPitch, 0.01f, 3f));

    private sealed class ParameterMove
    {
        public RTPCXAxis Axis = null!;
        public Tween Tween;
    }
}
