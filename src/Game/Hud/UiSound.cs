using Pavo.Engine;

namespace Pavo.Game.Hud;

/// <summary>
/// A button's click that is heard even when the click replaces the scene (continue, retry):
/// the clip plays on one source of the run that outlives scene loads, through
/// <see cref="Group"/>, so the scene's own sources stopping with it cut nothing short.
/// </summary>
public sealed class UiSound : Behaviour
{
    public const string PlayerName = "UI Sound Player";

    public AudioClip? Clip;
    public AudioMixerGroup? Group;

    public void Play()
    {
        if (!Clip)
            return;
        var player = GameObject.World.GetOrAddService(static _ => new Holder());
        if (!player.Source)
        {
            var go = new GameObject(PlayerName);
            GameObject.DontDestroyOnLoad(go);
            player.Source = go.AddComponent<AudioSource>();
            player.Source.PlayOnAwake = false;
        }
        player.Source!.OutputAudioMixerGroup = Group;
        player.Source.PlayOneShot(Clip);
    }

    private sealed class Holder
    {
        public AudioSource? Source;
    }
}
