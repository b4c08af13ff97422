namespace Pavo.Toolkit.Feedback;

/// <summary>
/// The player's sound settings: a volume (0..1) and an on/off switch for each of four
/// channels. Applying a channel writes its level in decibels into the mixer's exposed
/// parameter; the settings live in a small JSON file of their own in the data folder.
/// </summary>
public sealed class PAVO_AudioManager : DataAsset
{
    /// <summary>The level of a channel that is switched off.</summary>
    public const float MuteDb = -80f;

    public enum Channel
    {
        Master = 0,
        Music = 1,
        SFX = 2,
        UI = 3,
    }

    /// <summary>The settings file: short keys, no defaults (a missing key reads as 0 or false).</summary>
    public sealed class Persist
    {
        public float mv;
        public float uv;
        public float xv;
        public float vv;
        public bool mOn;
        public bool uOn;
        public bool xOn;
        public bool vOn;
    }

    /// <summary>Holds the exposed volume parameters; without it applying does nothing.</summary>
    public AudioMixer? Mixer;

    // Handed out to sound players for routing; not used here otherwise.
    public AudioMixerGroup? MasterGroup;
    public AudioMixerGroup? MusicGroup;
    public AudioMixerGroup? SFXGroup;
    public AudioMixerGroup? UIGroup;

    // Exposed parameter names (case-sensitive).
    public string MasterVolumeParam = "MasterVolume";
    public string MusicVolumeParam = "MusicVolume";
    public string SfxVolumeParam = "SFXVolume";
    public string UIVolumeParam = "UIVolume";

    public float MasterVolume = 1f;
    public bool Master_IsOn = true;
    public float MusicVolume = 1f;
    public bool Music_IsOn = true;
    public float SFXVolume = 1f;
    public bool SFX_IsOn = true;
    public float UIVolume = 1f;
    public bool UI_IsOn = true;

    /// <summary>Load the settings file when the asset is loaded in a running game.</summary>
    public bool autoLoadOnEnable = true;

    /// <summary>Write the file after every volume or switch change.</summary>
    public bool autoSaveOnChange = true;

    /// <summary>Also write while the asset is edited outside a running game.</summary>
    public bool autoSaveInEditor;

    /// <summary>File name of the settings file inside the data folder, used as it stands.</summary>
    public string databaseKey = "audio_state.json";

    // Assets are only ever enabled and changed inside a running world here.
    private static bool IsPlaying => World.CurrentOrNull is not null;

    protected override void OnEnable()
    {
        if (!IsPlaying || !autoLoadOnEnable)
            return;
        // The mixer is left to the game's start-up code; the file is written back at once so
        // it exists from the first run on.
        LoadFromFile("", applyNow: false);
        AutoSaveIfNeeded(true);
    }

    public void SetVolume(Channel ch, float slider01)
    {
        float v = Clamp01(slider01);
        switch (ch)
        {
            case Channel.Master: MasterVolume = v; break;
            case Channel.Music: MusicVolume = v; break;
            case Channel.SFX: SFXVolume = v; break;
            case Channel.UI: UIVolume = v; break;
        }
        Apply(ch);
        AutoSaveIfNeeded(false);
    }

    public void SetEnabled(Channel ch, bool on)
    {
        switch (ch)
        {
            case Channel.Master: Master_IsOn = on; break;
            case Channel.Music: Music_IsOn = on; break;
            case Channel.SFX: SFX_IsOn = on; break;
            case Channel.UI: UI_IsOn = on; break;
        }
        Apply(ch);
        AutoSaveIfNeeded(false);
    }

    public void ApplyAll()
    {
        Apply(Channel.Master);
        Apply(Channel.Music);
        Apply(Channel.SFX);
        Apply(Channel.UI);
    }

    public void Apply(Channel ch)
    {
        if (!Mixer)
            return;
        var param = ParamName(ch);
        if (string.IsNullOrEmpty(param))
            return;
        float db = GetEnabled(ch) ? LinearToDb(GetVolume01(ch)) : MuteDb;
        Mixer.SetFloat(param, db);
    }

    public AudioMixerGroup? GetGroup(Channel ch) => ch switch
    {
        Channel.Master => MasterGroup,
        Channel.Music => MusicGroup,
        Channel.SFX => SFXGroup,
        Channel.UI => UIGroup,
        _ => null,
    };

    public string? ParamName(Channel ch) => ch switch
    {
        Channel.Master => MasterVolumeParam,
        Channel.Music => MusicVolumeParam,
        Channel.SFX => SfxVolumeParam,
        Channel.UI => UIVolumeParam,
        _ => null,
    };

    public float GetVolume01(Channel ch) => ch switch
    {
        Channel.Master => MasterVolume,
        Channel.Music => MusicVolume,
        Channel.SFX => SFXVolume,
        Channel.UI => UIVolume,
        _ => 1f,
    };

    public bool GetEnabled(Channel ch) => ch switch
    {
        Channel.Master => Master_IsOn,
        Channel.Music => Music_IsOn,
        Channel.SFX => SFX_IsOn,
        Channel.UI => UI_IsOn,
        _ => true,
    };

    public string Serialize() => PlainJson.Serialize(new Persist
    {
        mv = MasterVolume,
        uv = UIVolume,
        xv = SFXVolume,
        vv = MusicVolume,
        mOn = Master_IsOn,
        uOn = UI_IsOn,
        xOn = SFX_IsOn,
        vOn = Music_IsOn,
    });

    public bool Deserialize(string json, bool applyNow = true)
    {
        try
        {
            // Nothing to read is not an error; text that is not the record is.
            if (string.IsNullOrWhiteSpace(json) || json.Trim() == "null")
                return false;
            if (!PlainJson.TryDeserialize<Persist>(json, out var p, out var error))
                throw new FormatException(error);
            MasterVolume = Clamp01(p.mv);
            UIVolume = Clamp01(p.uv);
            SFXVolume = Clamp01(p.xv);
            MusicVolume = Clamp01(p.vv);
            Master_IsOn = p.mOn;
            UI_IsOn = p.uOn;
            SFX_IsOn = p.xOn;
            Music_IsOn = p.vOn;
            if (applyNow)
                ApplyAll();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[AudioManagerSO] Deserialize failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Writes the settings through a temporary file and an atomic replace, so a crash mid-write keeps the old file.</summary>
    public bool SaveToFile(string path = "")
    {
        try
        {
            FileStore.WriteAllTextAtomic(PathOrDefault(path), Serialize());
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[AudioManagerSO] SaveToFile failed: " + e.Message);
            return false;
        }
    }

    /// <summary>False when the file does not exist (the fields keep their values) or cannot be read.</summary>
    public bool LoadFromFile(string path = "", bool applyNow = true)
    {
        string text;
        try
        {
            if (!FileStore.TryReadAllText(PathOrDefault(path), out text))
                return false;
        }
        catch (Exception e)
        {
            Log.Warning("[AudioManagerSO] LoadFromFile failed: " + e.Message);
            return false;
        }
        return Deserialize(text, applyNow);
    }

    public void AutoSaveIfNeeded(bool force = false)
    {
        if (force || autoSaveOnChange && (IsPlaying || autoSaveInEditor))
            SaveToFile();
    }

    /// <summary>The settings file: <see cref="databaseKey"/> inside the data folder (a key that leads outside it is refused).</summary>
    public string DefaultPath => DataFolder.Resolve(databaseKey);

    public static float LinearToDb(float v) => 20f * MathF.Log10(MathF.Max(v, 0.0001f));

    public static float DbToLinear(float db) => MathF.Pow(10f, db / 20f);

    private string PathOrDefault(string path) => string.IsNullOrEmpty(path) ? DefaultPath : path;

    // A volume that is not a number (a hand-edited file, a bad caller) counts as silent.
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : GameMath.Clamp01(v);
}
