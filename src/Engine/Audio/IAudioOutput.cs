namespace Pavo.Engine;

/// <summary>
/// What plays sound: the window's audio device, or nothing. The engine keeps time itself (a
/// voice ends when its clip has played through), so an output that cannot play changes no
/// game logic.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its handle (above 0), or 0 when it cannot play.</summary>
    int Play(AudioClip clip, VoiceSettings settings);

    void Update(int voice, VoiceSettings settings);

    void Stop(int voice);
}
