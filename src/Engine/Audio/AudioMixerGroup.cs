namespace Pavo.Engine;

/// <summary>
/// Where sound sources send their sound: a group's level is its own <see cref="VolumeDb"/> plus,
/// when it names one, its mixer's exposed parameter, plus the levels of its parent groups.
/// </summary>
public sealed class AudioMixerGroup : DataAsset
{
    public AudioMixer? Mixer;
    public AudioMixerGroup? Parent;

    /// <summary>The exposed parameter of <see cref="Mixer"/> that sets this group's level; empty for none.</summary>
    public string VolumeParameter = "";

    public float VolumeDb;

    /// <summary>The linear gain of this group and its parents together.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            int depth = 0;
            // A loop in the parents (a content mistake) is cut off rather than followed forever.
            for (var g = this; g is not null && depth < 16; g = g.Parent, depth++)
            {
                float db = g.VolumeDb;
                if (g.Mixer is not null && g.VolumeParameter.Length > 0 && g.Mixer.GetFloat(g.VolumeParameter, out var p))
                    db += p;
                gain *= Decibels.ToGain(db);
            }
            return gain;
        }
    }
}
