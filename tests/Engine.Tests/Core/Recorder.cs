namespace Pavo.Engine.Tests.Core;

/// <summary>Writes every life-cycle callback it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>Where new recorders write: set it before adding one, since Awake runs inside AddComponent.</summary>
    [ThreadStatic] public static List<string>? NextJournal;

    public List<string> Journal = NextJournal ?? new();
    [ThreadStatic] public static string? NextLabel;

    public string Label = NextLabel ?? "r";

    protected override void Awake() => Journal.Add($"{Label}:Awake");
    protected override void OnEnable() => Journal.Add($"{Label}:OnEnable");
    protected override void Start() => Journal.Add($"{Label}:Start");
    public bool DestroySelfOnUpdate;

    protected override void Update()
    {
        Journal.Add($"{Label}:Update");
        if (DestroySelfOnUpdate)
            Destroy(GameObject);
    }
    protected override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Label}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");
}
