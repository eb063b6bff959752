using Garrow.Engine.Audio;
using Raylib_cs;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// The mixer on raylib's audio device: one 44.1 kHz stereo float <see cref="AudioStream"/> that the mixer's audio
/// thread feeds through the output ring. Each frame the stream's free buffers are refilled from the ring; a buffer
/// the ring cannot fill is padded with silence and counted as an underrun. Used only when
/// <see cref="Raylib.IsAudioDeviceReady"/> says there is a device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerAudioBackend
{
    private const int StreamFrames = 1024;

    private readonly AudioOutput output;
    private readonly float[] buffer = new float[StreamFrames * 2];
    private AudioStream stream;
    private bool open;

    public RaylibAudioBackend(AudioSystem audio)
        : base(audio.Mixer)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        audio.SetOutput(AudioClockMode.Device);
        output = audio.Output;
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    public override bool IsAudible => true;

    public override void Update(double realDelta)
    {
        base.Update(realDelta);
        if (!open)
            return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            output.Pull(buffer);
            fixed (float* p = buffer)
                Raylib.UpdateAudioStream(stream, p, StreamFrames);
        }
    }

    /// <summary>Stops the stream (before the device closes).</summary>
    public void Shutdown()
    {
        if (!open)
            return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
