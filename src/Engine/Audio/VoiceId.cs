namespace Garrow.Engine.Audio;

/// <summary>One playing sound of a backend; 0 is "none".</summary>
public readonly record struct VoiceId(int Value)
{
    public static readonly VoiceId None;

    public bool IsValid => Value != 0;
}
