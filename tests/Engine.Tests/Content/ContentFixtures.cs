/*
 * Supplies the types and file texts that the content tests load. ContentProbe and
 * ContentProbeAsset receive values from files and count or record the calls made on them, which
 * lets a test see both what was set and what ran. The ContentFiles builders wrap JSON fragments in
 * the header of each file kind; they check nothing, so a test can pass broken fragments through
 * them.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Content;

/// <summary>
/// The loader's message for an unknown name lists these as "Calm, Angry", so adding or reordering
/// members changes an expected text.
/// </summary>
public enum ProbeMood
{
    Calm = 0,
    Angry = 1,
}

/// <summary>Base of a small polymorphic list, as action lists are.</summary>
public abstract class ProbeStep
{
    public float Duration;
}

public sealed class ProbeWaitStep : ProbeStep
{
    public string Label = "";
}

public sealed class ProbeMoveStep : ProbeStep
{
    public Vector3 By;
}

public sealed class ProbeRange
{
    public float Min;
    /// <summary>
    /// A file that gives only Min leaves this at 1, which shows that omitted fields keep their
    /// initial values.
    /// </summary>
    public float Max = 1f;
}

public sealed class ContentProbeAsset : DataAsset
{
    public int Value;
    public List<string> Names = new();
    /// <summary>
    /// Lets one asset name another, for tests of sharing and of cycles.
    /// </summary>
    public ContentProbeAsset? Next;

    [NotSetting] public int Enables;
    [NotSetting] public int Disables;

    protected override void OnEnable() => Enables++;

    public void Bump() => Value++;

    protected override void OnDisable() => Disables++;
}

/// <summary>A behaviour with one field of every kind content can set.</summary>
public sealed class ContentProbe : Behaviour
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Text = "";
    public ProbeMood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public LayerMask Mask;
    public AnimationCurve Curve = new();
    public List<int> Numbers = new();
    public float[] Weights = [];
    public List<ProbeStep> Steps = new();
    public ProbeRange Range = new();
    public GameObject? Other;
    public ContentProbe? Peer;
    public Transform? Anchor;
    public ContentProbeAsset? Data;
    public GameObject? Prefab;
    public GameEvent OnFire = new();
    public GameEvent<int> OnCount = new();

    /// <summary>
    /// Content sets this private field under the key "Secret"; the unmarked _state below is refused
    /// as run-time state.
    /// </summary>
    [Setting] private int _secret = 0;
    private int _state = 0;

    [NotSetting] public List<string> Calls = new();
    [NotSetting] public int Awakes;

    public int Secret => _secret;

    public int State => _state;

    protected override void Awake() => Awakes++;

    public void Hit() => Calls.Add("hit");

    public void Add(int amount) => Calls.Add($"add {amount}");

    public void Say(string text) => Calls.Add($"say {text}");

    public void Scale(float factor) => Calls.Add($"scale {factor}");
}

/// <summary>A second component kind, for lookups by type.</summary>
public sealed class ContentMarker : Behaviour
{
    public string Note = "";
}

internal static class ContentFiles
{
    /// <summary>
    /// The objects text goes between the brackets as it is, so several objects need commas of their
    /// own. "format" comes first because the loader demands it there.
    /// </summary>
    public static string Scene(string objects, string name = "") =>
        "{ \"format\": 1, \"kind\": \"scene\", " + (name.Length > 0 ? $"\"name\": \"{name}\", " : "") + "\"objects\": [" + objects + "] }";

    public static string Template(string root) => "{ \"format\": 1, \"kind\": \"template\", \"root\": " + root + " }";

    public static string Asset(string cls, string fields) =>
        "{ \"format\": 1, \"kind\": \"asset\", \"class\": \"" + cls + "\", \"fields\": " + fields + " }";

    public static string Settings(string layers) => "{ \"format\": 1, \"kind\": \"settings\", \"layers\": " + layers + " }";
}
