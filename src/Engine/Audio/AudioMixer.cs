namespace Pavo.Engine;

/// <summary>
/// A mixer's exposed parameters: named levels in decibels (their defaults are designer data)
/// that mixer groups read as their volume. Setting a name the mixer does not expose does
/// nothing and says so once.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The exposed parameters and their starting levels, in decibels.</summary>
    public Dictionary<string, float> ExposedParameters = new();

    private readonly Dictionary<string, float> _values = new();
    private readonly HashSet<string> _reported = new();

    /// <summary>Bumped on every change, so players know to work their gains out again.</summary>
    public int Version { get; private set; }

    public bool SetFloat(string name, float decibels)
    {
        if (!ExposedParameters.ContainsKey(name))
        {
            if (_reported.Add(name))
                Log.Warning($"The audio mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        _values[name] = decibels;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (_values.TryGetValue(name, out decibels))
            return true;
        return ExposedParameters.TryGetValue(name, out decibels);
    }

    /// <summary>Puts a parameter back to its starting level.</summary>
    public bool ClearFloat(string name)
    {
        bool had = _values.Remove(name);
        if (had)
            Version++;
        return had;
    }
}
