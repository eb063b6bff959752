namespace Garrow.Engine.Audio;

/// <summary>
/// The backend of machines without an audio device and of every test: voices play through the mixer as they would
/// with a device (the mix can be captured and metered), the output goes nowhere. Without a device each voice runs
/// its clip's length (divided by its pitch) on the mixer's clock, so code that waits for a sound to end behaves the same.
/// </summary>
public sealed class SilentAudioBackend : MixerAudioBackend
{
    public SilentAudioBackend()
        : this(new AudioMixer())
    {
    }

    public SilentAudioBackend(AudioMixer mixer)
        : base(mixer)
    {
    }

    public override bool IsAudible => false;
}
