/*
 * Plays one whole growing-head level from JSON text to victory, so content loading, trigger
 * contacts and the character's scoring are checked together. The text goes into a memory source,
 * the library turns it into a template, and the instantiated copy is driven frame by frame on a
 * headless host. Objects lie along Z in the order they are met: gate at 4, wall at 10, end line at
 * 16, steps at 20, 24 and 28. The test waits for one event after another, so moving an object or
 * changing a speed can exceed the frame limits.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>A growing-head level written as designers write it, loaded and run through real contacts.</summary>
public class BigBrainContentTests
{
    /// <summary>
    /// Layers carry rules here: the wall's 8 decides what it costs, and the end line's 13 has to be
    /// listed in EndLineMask. The source gets no settings file, so the usual layer numbers apply. A
    /// "ref" names the id of another object in this text.
    /// </summary>
    private const string Level = """
    { "format": 1, "kind": "template", "root": {
      "id": "level", "children": [
        { "id": "character", "tag": "Character", "components": [
            { "class": "PAVO_RoadMovement", "fields": { "ForwardSpeed": 8, "SmoothMovement": false, "EnableRotation": false, "RoadConstraints": [-4, 4] } },
            { "class": "RigidBody", "fields": { "_isKinematic": true, "_useGravity": false } },
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [0.6, 2, 0.6], "Center": [0, 1, 0] } },
            { "class": "CharacterControl_BigBrain", "fields": {
                "CharacterHead": { "ref": "head" }, "EndLineMask": [13], "MoveSpeedAtEnd": 6,
                "CameraOffset": [0, 2, -2], "CameraRotation": [30, 0, 0], "CameraOffsetSpeed": 3 } } ],
          "children": [ { "id": "head", "transform": { "position": [0, 1.5, 0] } } ] },
        { "id": "gate", "tag": "Gate", "transform": { "position": [0, 0, 4] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 2, 0.2], "Center": [0, 1, 0] } },
            { "class": "PAVO_Gate", "fields": { "GateText": "+1" } } ] },
        { "id": "wall", "tag": "Enemy", "layer": 8, "transform": { "position": [0, 0, 10] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 1, 0.5], "Center": [0, 0.5, 0] } },
            { "class": "RigidBody", "fields": { "_useGravity": false } },
            { "class": "AudioSource" } ] },
        { "id": "end line", "layer": 13, "transform": { "position": [0, 0, 16] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 2, 0.2], "Center": [0, 1, 0] } } ] },
        { "id": "step1", "tag": "Score Object", "transform": { "position": [0, 0, 20] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 0.5, 1], "Center": [0, 0.25, 0] } },
            { "class": "RigidBody", "fields": { "_useGravity": false } } ] },
        { "id": "step2", "tag": "Score Object", "transform": { "position": [0, 0, 24] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 0.5, 1], "Center": [0, 0.25, 0] } },
            { "class": "RigidBody", "fields": { "_useGravity": false } } ] },
        { "id": "step3", "tag": "Score Object", "transform": { "position": [0, 0, 28] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 0.5, 1], "Center": [0, 0.25, 0] } },
            { "class": "RigidBody", "fields": { "_useGravity": false } } ] }
      ] } }
    """;

    /// <summary>
    /// The target size runs from 1 to 2 at the "+1" gate, to 1.375 after the wall, to 0.5 after
    /// step1, and to 0 on step2, where 0.5 - 0.875 would fall below nothing and so wins.
    /// </summary>
    [Fact]
    public void A_level_from_content_grows_at_its_gate_loses_size_at_its_wall_and_is_won_on_the_second_step()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource().Add("templates/level.json", Level));
        var template = library.LoadTemplate("templates/level.json");
        Assert.NotNull(template);
        var level = EngineObject.Instantiate(template);
        var brain = level.Transform.Find("character")!.GameObject.GetComponent<CharacterControl_BigBrain>()!;
        int wins = 0, losses = 0;
        brain.OnWinEvent.AddListener(() => wins++);
        brain.OnLoseEvent.AddListener(() => losses++);
        host.RunFrame();
        brain.Activate();

        host.RunUntil(() => brain.TargetScale == 2f, 120, "the gate");
        host.RunUntil(() => brain.TargetScale < 2f, 120, "the wall");
        // The wait above accepts a loss of whatever size; this pins it to the 25 fortieths of
        // layer 8.
        Assert.Equal(2f - 25f / 40f, brain.TargetScale, 5);
        var wall = level.Transform.Find("wall")!.GameObject;
        Assert.False(wall.GetComponent<Volume>()!.Enabled);

        host.RunUntil(() => wins > 0, 600, "the win on the steps");
        Assert.Equal(0, losses);
        Assert.False(level.Transform.Find("step1")!.GameObject.GetComponent<Volume>()!.Enabled);
        Assert.False(level.Transform.Find("step2")!.GameObject.GetComponent<Volume>()!.Enabled);
        // The run ends as soon as the win is seen on step2, so step3 has not been met and keeps
        // its volume.
        Assert.True(level.Transform.Find("step3")!.GameObject.GetComponent<Volume>()!.Enabled);
        Assert.True(wall.GetComponent<RigidBody>()!.Velocity.Z >= 10f);
        // The template holds no camera and no animator, so a quiet log also shows that the
        // character manages without them.
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
    }
}
