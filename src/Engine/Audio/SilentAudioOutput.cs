namespace Pavo.Engine;

/// <summary>An output that plays nothing: headless runs, tests, and machines without an audio device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _next;

    public int Play(AudioClip clip, VoiceSettings settings) => ++_next;

    public void Update(int voice, VoiceSettings settings)
    {
    }

    public void Stop(int voice)
    {
    }
}
