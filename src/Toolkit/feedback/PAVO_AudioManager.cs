using System.Globalization;
using System.Text.Json;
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

    /// <summary>
    /// Reads the settings text key by key: a key that is missing keeps the field's value (the
    /// designer's, unless set since), so an older or partial file never mutes a channel. Text
    /// that is not a settings record (not JSON, or none of its keys) gives one warning, changes
    /// nothing and returns false; a key of the wrong type is named in a warning and left out.
    /// </summary>
    public bool Deserialize(string json, bool applyNow = true)
    {
        try
        {
            // Nothing to read is not an error; text that is not the record is.
            if (string.IsNullOrWhiteSpace(json) || json.Trim() == "null")
                return false;
            using var document = ParseSettings(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the settings are not a record of volumes and switches");
            var bad = new List<string>();
            int read = 0;
            float mv = Volume(root, "mv", MasterVolume), uv = Volume(root, "uv", UIVolume), xv = Volume(root, "xv", SFXVolume), vv = Volume(root, "vv", MusicVolume);
            bool mOn = Switch(root, "mOn", Master_IsOn), uOn = Switch(root, "uOn", UI_IsOn), xOn = Switch(root, "xOn", SFX_IsOn), vOn = Switch(root, "vOn", Music_IsOn);
            if (read == 0)
                throw new FormatException(bad.Count == 0
                    ? "the settings hold none of the keys mv, uv, xv, vv, mOn, uOn, xOn, vOn"
                    : "no key holds a value of its kind (" + string.Join(", ", bad) + ")");
            if (bad.Count != 0)
                Log.Warning("[AudioManagerSO] Deserialize failed: these keys do not hold a value of their kind and keep their values: " + string.Join(", ", bad));
            MasterVolume = mv;
            UIVolume = uv;
            SFXVolume = xv;
            MusicVolume = vv;
            Master_IsOn = mOn;
            UI_IsOn = uOn;
            SFX_IsOn = xOn;
            Music_IsOn = vOn;
            if (applyNow)
                ApplyAll();
            return true;

            float Volume(JsonElement r, string key, float current)
            {
                if (!r.TryGetProperty(key, out var v))
                    return current;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)
                    || v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                {
                    read++;
                    return Clamp01(f);
                }
                bad.Add(key);
                return current;
            }

            bool Switch(JsonElement r, string key, bool current)
            {
                if (!r.TryGetProperty(key, out var v))
                    return current;
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    read++;
                    return v.GetBoolean();
                }
                bad.Add(key);
                return current;
            }
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            Log.Warning("[AudioManagerSO] Deserialize failed: " + LogText.Quote(e.Message));
            return false;
        }
    }

    private static JsonDocument ParseSettings(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the settings are not JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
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
            Log.Warning("[AudioManagerSO] SaveToFile failed: " + LogText.Quote(e.Message));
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
            Log.Warning("[AudioManagerSO] LoadFromFile failed: " + LogText.Quote(e.Message));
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
