/*
 * Pins down the order of work inside a frame by comparing journals line by line. The first test
 * loads a scene from memory, in which FrameProbe components write their callbacks to a shared
 * list, and runs two frames with a mouse press in one and the release in the other. The second
 * test builds its objects in code and swaps the order in which the event system and the physics
 * volumes are created, expecting the same journal both times. A change to the engine's frame
 * phases should show up here as a moved line.
 */
using System.Collections;
using System.Numerics;
using Pavo.Engine.Tests.Content;
using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Core;

/// <summary>One whole frame, and the place of the engine's systems in it, against the table on <see cref="Behaviour"/>.</summary>
public class FrameOrderTests
{
    // A walker standing in a trigger gate, and a button over the middle of the screen; both probes journal.
    private static MemoryContentSource Game() => new MemoryContentSource()
        .Add("build.json", """{ "format": 1, "kind": "build", "scenes": [ { "name": "Main", "file": "scenes/main.json" } ] }""")
        .Add("scenes/main.json", Scene("""
            { "id": "gate", "components": [ { "class": "BoxVolume", "fields": { "Size": [2, 2, 2], "IsTrigger": true } } ] },
            { "id": "walker", "components": [
                { "class": "BoxVolume", "fields": { "Size": [1, 1, 1] } },
                { "class": "FrameProbe" } ] },
            { "id": "events", "components": [ { "class": "EventSystem" } ] },
            { "id": "hud", "components": [ { "class": "Canvas" } ], "children": [
              { "id": "button", "components": [
                { "class": "RectTransform", "fields": { "SizeDelta": [200, 100] } },
                { "class": "Image" },
                { "class": "FrameProbe", "fields": { "DestroyOnClick": { "ref": "walker" } } } ] } ] }
            """, name: "Main"));

    [Fact]
    public void A_whole_frame_runs_load_start_triggers_pointers_update_routines_late_update_destructions_and_end_in_that_order()
    {
        using var host = new HeadlessHost();
        ContentLibrary.Use(host.World, Game());
        var journal = new List<string>();
        // Set before the scene loads, because the probes are created by the loader and already
        // write in Awake. While it is null, their writes are dropped.
        FrameProbe.Journal = journal;
        try
        {
            var scenes = SceneManager.For(host.World);
            scenes.SceneLoaded += (scene, _) => journal.Add($"loaded {scene.Name}");
            host.World.AddSystem(FramePhase.EndOfFrame, new Marker(journal, "end of frame"));
            scenes.LoadScene("Main");
            // The point lies on the button. Pressing in the first frame and releasing at the same
            // point in the second makes the click, which is why "button:click" appears only in the
            // second journal.
            host.Input.MousePosition = new Vector2(480f, 270f);
            host.Input.MouseDown();
            host.RunFrame();
            // Both probes are awake and enabled before SceneLoaded is raised. "routine begins"
            // directly follows each Start, since StartRoutine runs the routine up to its first
            // yield.
            Assert.Equal(
                [
                    "walker:Awake", "walker:OnEnable", "button:Awake", "button:OnEnable", "loaded Main",
                    "walker:Start", "walker:routine begins", "button:Start", "button:routine begins",
                    "walker:enter gate",
                    "walker:Update", "button:Update",
                    "walker:LateUpdate", "button:LateUpdate",
                    "end of frame",
                ],
                journal);

            journal.Clear();
            host.Input.MouseUp();
            host.RunFrame();
            // The click destroys the walker, yet it still gets Update, its routine and LateUpdate
            // in this frame. OnDisable and OnDestroy come only after that, and before the
            // end-of-frame systems.
            Assert.Equal(
                [
                    "button:click",
                    "walker:Update", "button:Update",
                    "walker:routine", "button:routine",
                    "walker:LateUpdate", "button:LateUpdate",
                    "walker:OnDisable", "walker:OnDestroy",
                    "end of frame",
                ],
                journal);
        }
        finally
        {
            // The field is static and would outlive the test, so it is cleared even when an
            // assertion fails.
            FrameProbe.Journal = null;
        }
    }

    [Theory]
    [InlineData("the event system before the physics world")]
    [InlineData("the physics world before the event system")]
    public void Pointer_events_run_after_physics_and_before_update_whichever_system_was_added_first(string order)
    {
        // The fixture is told not to bring an event system, since the moment of adding one is what
        // this test varies.
        using var ui = new UI.UiFixture(eventSystem: false);
        var journal = new List<string>();
        var button = UI.UiFixture.ImageAt("button", ui.Canvas, Vector2.Zero, new Vector2(100f, 100f));
        button.GameObject.AddComponent<UI.PointerRecorder>().Journal = journal;
        // The order is read from the row's text, so rewording a row can change what it tests.
        bool uiFirst = order.StartsWith("the event system");
        if (uiFirst)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        Physics.PhysicsScene.Box("gate", Vector3.Zero, new Vector3(2f), trigger: true, journal);
        Physics.PhysicsScene.Box("walker", Vector3.Zero, new Vector3(1f), trigger: false);
        if (!uiFirst)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("updater").AddComponent<UpdateMarker>().Journal = journal;

        ui.Press(UI.UiFixture.Screen(0f, 0f));
        // The physics line must come first and the update last in both rows. The message carries
        // the whole journal, because a bare true-or-false check would not show it.
        Assert.True(new[] { "gate:enter:walker", "button:enter:-1", "button:down:-1", "update" }.SequenceEqual(journal), $"{order}: {string.Join(", ", journal)}");
    }

    /// <summary>
    /// Runs as a system in the EndOfFrame phase and so closes each frame's journal, which proves
    /// that the destructions came earlier.
    /// </summary>
    private sealed class Marker(List<string> journal, string text) : IFrameSystem
    {
        public void Run(World world) => journal.Add(text);
    }

    public sealed class UpdateMarker : Behaviour
    {
        [NotSetting] public List<string> Journal = new();

        protected override void Update() => Journal.Add("update");
    }
}

/// <summary>Journals the callbacks of a whole frame; on a click it destroys <see cref="DestroyOnClick"/>.</summary>
public sealed class FrameProbe : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Has one value per thread, so it must be set on the thread that runs the frames.
    /// </summary>
    [ThreadStatic] public static List<string>? Journal;

    /// <summary>
    /// Filled from the "ref" in the scene for the button's probe only; the walker's stays null.
    /// </summary>
    public GameObject? DestroyOnClick;

    private void Write(string what) => Journal?.Add($"{Name}:{what}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        StartRoutine(Ticks());
    }

    /// <summary>
    /// The text after the yield is written when the routine is resumed, one frame later at the
    /// earliest. The first frame therefore shows "routine begins" but no "routine".
    /// </summary>
    private IEnumerator Ticks()
    {
        Write("routine begins");
        while (true)
        {
            yield return null;
            Write("routine");
        }
    }

    protected override void OnTriggerEnter(Volume other) => Write($"enter {other.Name}");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");

    public void OnPointerClick(PointerEventData eventData)
    {
        Write("click");
        // The object is tested as a bool, which is false for a missing one, so a probe without a
        // target only journals its click.
        if (DestroyOnClick)
            Destroy(DestroyOnClick);
    }
}
