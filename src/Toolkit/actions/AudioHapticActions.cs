using System.Collections;
using Pavo.Toolkit.Feedback;

namespace Pavo.Toolkit.Actions;

// The audio and haptic actions: a clip played from a sound object of its own, and a vibration
// pattern played through the haptics.

/// <summary>
/// Plays a clip from a new sound object placed where the target stands (the sound does not
/// follow it). The sound objects it made are dropped as they finish; a stop removes them.
/// With <see cref="DontDestroyOnLoad"/> there is one sound object per clip (of all such actions
/// of the world, <see cref="PersistentSounds"/>), it survives scene loads and no stop ends it
/// (music, sounds played very often).
///
/// A finished sound object leaves the scenes but waits, detached, for the next play of any sound
/// action of the world (up to <see cref="SpareSoundObjects.Most"/> wait); one taken up again is
/// named, placed and set up as a new one would be. Each sound action created tops the waiting
/// ones up by one, so that the sounds of a level make no new objects once it runs.
/// </summary>
[Serializable]
public sealed class PAVOAction_AudioSource : PAVO_ActionCore
{
    public const string NoClipWarning = "No audio clip assigned to AudioSourcePlayer";
    public const string InstancePrefix = "AudioInstance_";

    public GameObject? TargetObject;
    public bool OverrideOnReplay;
    public bool DontDestroyOnLoad;
    public AudioClip? AudioClip;
    public AudioMixerGroup? OutputAudioMixerGroup;
    public bool Mute;
    public bool BypassEffects;
    public bool BypassListenerEffects;
    public bool BypassReverbZones;
    public bool Loop;
    public int priority = 128;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float PanStereo;
    public float SpatialBlend;
    public float ReverbZoneMix = 1f;
    public float DopplerLevel = 1f;
    public int Spread;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AnimationCurve CustomRolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public AnimationCurve SpreadCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve ReverbZoneMixCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    private List<AudioSource> _audioHandler = new();
    // More than an action plays at once: a sound dropped as it finishes, a few overlapping replays.
    private const int PlayersAtOnce = 4;
    private string? _name;
    private AudioClip? _namedFor;

    public PAVOAction_AudioSource() => ActionName = "Audio Source";

    /// <summary>The sound players this action made and still tracks.</summary>
    public IReadOnlyList<AudioSource> Players => _audioHandler;

    protected override void Play()
    {
        if (!AudioClip)
        {
            Log.Warning(NoClipWarning);
            return;
        }
        string name = InstanceName(AudioClip);
        if (DontDestroyOnLoad && PersistentSounds.Of(World.Current).Find(name) is { } existing)
        {
            var player = existing.GetComponent<AudioSource>();
            if (player is not null && (player.IsPlaying || player.Loop))
                return;
            // A finished sound whose action is gone would stand in for the clip for good.
            EngineObject.DestroyImmediate(existing);
        }
        if (!OverrideOnReplay && IsPlaying && _audioHandler.Count > 0 && _audioHandler[0] is { } first && first)
        {
            first.Play();
            return;
        }
        var target = TargetObject ? TargetObject : BaseTarget;
        var source = TakeSpare(name, target);
        if (source is null)
        {
            var holder = new GameObject(name);
            if (target)
                holder.Transform.Position = target.Transform.Position;
            if (DontDestroyOnLoad)
                GameObject.DontDestroyOnLoad(holder);
            source = CreateAudioSource(holder)!;
        }
        source.Play();
        _audioHandler.Add(source);
        IsPlaying = true;
        if (DontDestroyOnLoad)
            PersistentSounds.Of(source.GameObject.World).Made(name, source.GameObject);
    }

    /// <summary>
    /// The persistent sound objects of one world, one per clip name, so that a clip played by
    /// many actions in one frame (every splat of a gate's deaths) finds its sound object without
    /// searching the scenes. Only the objects persistent sound actions made count: another
    /// action's sound object of the same clip (an obstacle's thud) is its own.
    /// </summary>
    public sealed class PersistentSounds
    {
        // Room for the clips of a level's persistent sounds, so that the first of each allocates nothing.
        private readonly Dictionary<string, GameObject> _byName = new(16);

        public static PersistentSounds Of(World world) => world.GetOrAddService(static _ => new PersistentSounds());

        /// <summary>The sound object made for <paramref name="name"/>, while it stands among the persistent objects, switched on and so named.</summary>
        public GameObject? Find(string name)
        {
            if (!_byName.TryGetValue(name, out var made))
                return null;
            // Once finished, it may have been taken up by any sound action since.
            if (made && made.Scene == made.World.PersistentScene && made.ActiveInHierarchy && made.Name == name)
                return made;
            _byName.Remove(name);
            return null;
        }

        public void Made(string name, GameObject holder) => _byName[name] = holder;
    }

    // "AudioInstance_" and the clip's name, made again only for another clip.
    private string InstanceName(AudioClip clip)
    {
        if (_name is null || !ReferenceEquals(_namedFor, clip) || !_name.AsSpan(InstancePrefix.Length).SequenceEqual(clip.Name))
        {
            _name = InstancePrefix + clip.Name;
            _namedFor = clip;
        }
        return _name;
    }

    // A kept sound object back in the scenes, named, placed and set up as a new one: woken
    // without starting by itself (as a new one, whose clip is set after it wakes), then given
    // this action's settings.
    private AudioSource? TakeSpare(string name, GameObject? target)
    {
        var spares = World.Current.GetService<SpareSoundObjects>();
        while (spares is not null && spares.Count > 0)
        {
            var spare = spares.Pop();
            if (!spare)
                continue;
            var holder = spare.GameObject;
            holder.Name = name;
            holder.Transform.Position = target ? target!.Transform.Position : System.Numerics.Vector3.Zero;
            holder.Transform.Rotation = System.Numerics.Quaternion.Identity;
            spare.PlayOnAwake = false;
            var world = holder.World;
            world.MoveToScene(holder, DontDestroyOnLoad ? world.PersistentScene : world.ActiveScene);
            ApplySettings(spare);
            spare.CustomRolloffCurve = CopyInto(CustomRolloffCurve, spare.CustomRolloffCurve);
            spare.SpreadCurve = CopyInto(SpreadCurve, spare.SpreadCurve);
            spare.ReverbZoneMixCurve = CopyInto(ReverbZoneMixCurve, spare.ReverbZoneMixCurve);
            return spare;
        }
        return null;
    }

    // A finished sound object leaves the scenes: kept detached while there is room, else destroyed.
    private static void Drop(AudioSource player)
    {
        if (!player)
            return;
        var holder = player.GameObject;
        var spares = SpareSoundObjects.Of(holder.World);
        if (spares.Count < SpareSoundObjects.Most && holder.Transform.Parent is null && player.GetType() == typeof(AudioSource))
        {
            holder.World.MoveToScene(holder, holder.World.Limbo);
            spares.Push(player);
        }
        else
            EngineObject.Destroy(holder);
    }

    public override void OnAwake()
    {
        // Room for the few players an action has at once, and the world's table of persistent
        // sounds, made now rather than at the first play in the middle of a level (a copy of
        // the action gets a list of its own, with no room yet).
        _audioHandler.EnsureCapacity(PlayersAtOnce);
        if (DontDestroyOnLoad)
            PersistentSounds.Of(World.Current);
        // One more sound object waiting, and the name of this action's sound objects, made now
        // rather than at a play in the middle of a level.
        if (AudioClip)
        {
            InstanceName(AudioClip);
            var spares = SpareSoundObjects.Of(World.Current);
            if (spares.Count < SpareSoundObjects.Most)
            {
                var holder = new GameObject(InstancePrefix, World.Current.Limbo);
                var source = holder.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                spares.Push(source);
            }
        }
        base.OnAwake();
    }

    /// <summary>Finished sound objects of one world, detached, waiting for the next play of any sound action.</summary>
    public sealed class SpareSoundObjects : Stack<AudioSource>
    {
        /// <summary>More than the sounds a level plays at once.</summary>
        public const int Most = 16;

        public static SpareSoundObjects Of(World world) => world.GetOrAddService(_ => new SpareSoundObjects());
    }

    public override void OnUpdate()
    {
        for (int i = _audioHandler.Count - 1; i >= 0; i--)
        {
            var player = _audioHandler[i];
            if (player && (player.Loop || player.IsPlaying))
                continue;
            Drop(player);
            _audioHandler.RemoveAt(i);
        }
        if (_audioHandler.Count == 0)
            IsPlaying = false;
    }

    protected override void Stop()
    {
        if (DontDestroyOnLoad)
            return;
        for (int i = _audioHandler.Count - 1; i >= 0; i--)
        {
            if (_audioHandler[i] is { } player && player)
                EngineObject.Destroy(player.GameObject);
        }
        _audioHandler.Clear();
        IsPlaying = false;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }

    /// <summary>A sound player on <paramref name="target"/> with this action's settings, or null without an object.</summary>
    public AudioSource? CreateAudioSource(GameObject? target)
    {
        if (!target)
            return null;
        var source = target.AddComponent<AudioSource>();
        ApplyToAudioSource(source);
        return source;
    }

    public void ApplyToAudioSource(AudioSource target)
    {
        ApplySettings(target);
        target.CustomRolloffCurve = CopyOf(CustomRolloffCurve);
        target.SpreadCurve = CopyOf(SpreadCurve);
        target.ReverbZoneMixCurve = CopyOf(ReverbZoneMixCurve);
    }

    // Every setting but the curves.
    private void ApplySettings(AudioSource target)
    {
        target.Clip = AudioClip;
        target.OutputAudioMixerGroup = OutputAudioMixerGroup;
        target.Mute = Mute;
        target.BypassEffects = BypassEffects;
        target.BypassListenerEffects = BypassListenerEffects;
        target.BypassReverbZones = BypassReverbZones;
        target.PlayOnAwake = PlayOnAwake;
        target.Loop = Loop;
        target.Volume = Volume;
        target.Pitch = Pitch;
        target.PanStereo = PanStereo;
        target.SpatialBlend = SpatialBlend;
        target.ReverbZoneMix = ReverbZoneMix;
        target.DopplerLevel = DopplerLevel;
        target.Spread = Spread;
        target.RolloffMode = RolloffMode;
        target.MinDistance = MinDistance;
        target.MaxDistance = MaxDistance;
        target.Priority = priority;
    }

    public void CopyFromAudioSource(AudioSource source)
    {
        AudioClip = source.Clip;
        OutputAudioMixerGroup = source.OutputAudioMixerGroup;
        Mute = source.Mute;
        BypassEffects = source.BypassEffects;
        BypassListenerEffects = source.BypassListenerEffects;
        BypassReverbZones = source.BypassReverbZones;
        PlayOnAwake = source.PlayOnAwake;
        Loop = source.Loop;
        Volume = source.Volume;
        Pitch = source.Pitch;
        PanStereo = source.PanStereo;
        SpatialBlend = source.SpatialBlend;
        ReverbZoneMix = source.ReverbZoneMix;
        DopplerLevel = source.DopplerLevel;
        Spread = source.Spread;
        RolloffMode = source.RolloffMode;
        MinDistance = source.MinDistance;
        MaxDistance = source.MaxDistance;
        priority = source.Priority;
        CustomRolloffCurve = CopyOf(source.CustomRolloffCurve);
        SpreadCurve = CopyOf(source.SpreadCurve);
        ReverbZoneMixCurve = CopyOf(source.ReverbZoneMixCurve);
    }

    /// <summary>A new action with this one's sound settings; target, replay, persistence and name keep their defaults.</summary>
    public PAVOAction_AudioSource Clone()
    {
        var copy = new PAVOAction_AudioSource();
        var source = new AudioSource();
        ApplyToAudioSource(source);
        copy.CopyFromAudioSource(source);
        return copy;
    }

    // The keys and wrap modes of curve written into a copy this action made before (a new copy
    // when that one is gone).
    private static AnimationCurve CopyInto(AnimationCurve? curve, AnimationCurve? into)
    {
        if (into?.Keys is null || ReferenceEquals(into, curve))
            return CopyOf(curve);
        into.Keys.Clear();
        into.PreWrapMode = curve?.PreWrapMode ?? CurveWrapMode.Clamp;
        into.PostWrapMode = curve?.PostWrapMode ?? CurveWrapMode.Clamp;
        if (curve?.Keys is not null)
            into.Keys.AddRange(curve.Keys);
        return into;
    }

    private static AnimationCurve CopyOf(AnimationCurve? curve)
    {
        var copy = new AnimationCurve();
        if (curve is null)
            return copy;
        copy.Keys.AddRange(curve.Keys);
        copy.PreWrapMode = curve.PreWrapMode;
        copy.PostWrapMode = curve.PostWrapMode;
        return copy;
    }
}

/// <summary>
/// Plays a custom vibration pattern through the haptics and stays busy for the pattern's length
/// plus <see cref="Cooldown"/> seconds of game time, ignoring plays meanwhile. Its one-shot
/// methods play the named kinds directly, for wiring to interface events.
/// </summary>
[Serializable]
public sealed class PAVOAction_HapticFeedback : PAVO_ActionCore
{
    public float Cooldown;
    public IOS_Haptic[] IOS_HapticPattern = [];
    public Android_Haptic[] Android_HapticPattern = [];
    /// <summary>Game time at which the busy period ends; NaN when not busy.</summary>
    private double _busyUntil = double.NaN;

    public PAVOAction_HapticFeedback() => ActionName = "Haptic Feedback";

    public override void OnAwake()
    {
        PAVO_HapticFeedback.PreparePattern(Android_HapticPattern);
        base.OnAwake();
    }

    protected override void Play()
    {
        if (IsPlaying)
            return;
        var pattern = new CustomHapticPattern
        {
            IOS_HapticPattern = IOS_HapticPattern ?? [],
            Android_HapticPattern = Android_HapticPattern ?? [],
        };
        PAVO_HapticFeedback.GeneratePattern(pattern);
        float seconds = pattern.AndroidDuration() + MathF.Max(0f, Cooldown);
        // Counted on the host's updates in game time: paused with the game, over when the host is switched off.
        if (Owner is not null && Owner && Owner.IsActiveAndEnabled)
        {
            _busyUntil = Owner.GameObject.World.Time.TimeAsDouble + seconds;
            IsPlaying = true;
        }
    }

    public override void OnUpdate()
    {
        if (IsPlaying && Owner is not null && Owner.GameObject.World.Time.TimeAsDouble >= _busyUntil)
            EndBusy();
    }

    public override void OnHostDisabled() => EndBusy();

    private void EndBusy()
    {
        IsPlaying = false;
        _busyUntil = double.NaN;
    }

    protected override void Stop()
    {
    }

    public void SelectionHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.Selection);

    public void SuccessHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.Success);

    public void WarningHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.Warning);

    public void FailureHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.Failure);

    public void LightImpactHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.LightImpact);

    public void MediumImpactHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.MediumImpact);

    public void HeavyImpactHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.HeavyImpact);

    public void RigidImpactHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.RigidImpact);

    public void SoftImpactHaptic() => PAVO_HapticFeedback.Generate(HapticTypes.SoftImpact);

    public void SelectionHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.Selection, cooldown);

    public void SuccessHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.Success, cooldown);

    public void WarningHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.Warning, cooldown);

    public void FailureHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.Failure, cooldown);

    public void LightImpactHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.LightImpact, cooldown);

    public void MediumImpactHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.MediumImpact, cooldown);

    public void HeavyImpactHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.HeavyImpact, cooldown);

    public void RigidImpactHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.RigidImpact, cooldown);

    public void SoftImpactHapticWithCooldown(float cooldown) => PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.SoftImpact, cooldown);
}
