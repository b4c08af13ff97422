/*
 * Runs a crowd level from JSON text through its gate, its enemy zone and its end line, checking
 * the head count at each stop. Three templates go into a memory source; the level refers to the
 * runner and enemy templates by path, so those paths must match the names they are added under.
 * The test then follows the crowd by waiting for state changes: gate collected, attack begun,
 * attack over, end line crossed, tower built. The count goes from 5 to 15 at the gate and to 11
 * after the fight, and later expectations rest on the earlier ones.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>A crowd level written as designers write it, loaded, copied into the scene and run through real contacts.</summary>
public class CrowdContentTests
{
    /// <summary>
    /// The crowd is built from copies of this. AnimationController refers to "runner", the
    /// template's own root, so a copy points at the Animator it carries itself.
    /// </summary>
    private const string Member = """
    { "format": 1, "kind": "template", "root": {
      "id": "runner", "components": [
        { "class": "CharacterControl_Count_Child", "fields": { "ToPositionDelta": 0.2, "JumpForce": 5, "AnimationController": { "ref": "runner" } } },
        { "class": "Animator" },
        { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [0.2, 1, 0.2], "Center": [0, 0.5, 0] } },
        { "class": "RigidBody", "fields": { "IsKinematic": true } } ] } }
    """;

    /// <summary>
    /// What the zone is filled with. It has the Enemy tag and layer 8, the usual member layer,
    /// while the zone itself sits on layer 7.
    /// </summary>
    private const string Enemy = """
    { "format": 1, "kind": "template", "root": {
      "id": "enemy", "tag": "Enemy", "layer": 8, "components": [
        { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [0.2, 1, 0.2], "Center": [0, 0.5, 0] } },
        { "class": "DamageAmountSetter", "fields": { "DamageAmount": 1 } } ],
      "children": [ { "id": "Model", "components": [ { "class": "Animator" } ] } ] } }
    """;

    /// <summary>
    /// Numbers the test depends on: StartAmount 5 and the "x3" gate give 15, well under
    /// MaxCrowdSize 40. The zone's min and max are both 4, which removes chance from the enemy
    /// count. EndLineMask has to contain the end line's layer 12, and MaxChildsOnLevel 3 matches
    /// the widest tower row expected.
    /// </summary>
    private const string Level = """
    { "format": 1, "kind": "template", "root": {
      "id": "level", "children": [
        { "id": "character", "tag": "Character", "components": [
            { "class": "PAVO_RoadMovement", "fields": { "ForwardSpeed": 5, "SmoothMovement": false, "EnableRotation": false, "RoadConstraints": [-4, 4] } },
            { "class": "RigidBody", "fields": { "IsKinematic": true } },
            { "class": "CharacterControl_Count", "fields": {
                "ChildPrefab": { "template": "templates/runner.json" },
                "ChildHolder": { "ref": "holder" },
                "CollisionHolder": { "ref": "boxes" },
                "CollisionRef": { "ref": "boxref", "component": "BoxVolume" },
                "CurrentChildCount": { "ref": "count", "component": "Text" },
                "StartAmount": 5, "DistanceFactor": 0.15, "Radius": 2, "MaxCrowdSize": 40,
                "EndLineMask": [12], "MoveSpeedAtEnd": 3, "MaxChildsAtEndGame": 30, "MaxChildsOnLevel": 3,
                "RepeatNumTimes": 1, "TowerChildOffsetX": 0.3, "TowerChildOffsetY": 0.4, "LevelBuildDelay": 0.05 } } ],
          "children": [
            { "id": "holder" },
            { "id": "boxes" },
            { "id": "boxref", "active": false, "components": [ { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [0.3, 1, 0.3], "Center": [0, 0.5, 0] } } ] },
            { "id": "count", "components": [ { "class": "Text" } ] } ] },
        { "id": "gate", "tag": "Gate", "transform": { "position": [0, 0, 4] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 2, 0.2], "Center": [0, 1, 0] } },
            { "class": "PAVO_Gate", "fields": { "GateText": "x3", "HidePositiveSign": true, "GatePost": { "ref": "post", "component": "Text" } } } ],
          "children": [ { "id": "post", "components": [ { "class": "Text" } ] } ] },
        { "id": "zone root", "transform": { "position": [0, 0, 12] }, "children": [
            { "id": "zone", "tag": "Enemy", "layer": 7, "components": [
                { "class": "SphereVolume", "fields": { "IsTrigger": true, "Radius": 1.5 } },
                { "class": "EnemyZoneControl", "fields": {
                    "NumberOfChildren": { "min": 4, "max": 4 }, "EnemyPref": { "template": "templates/enemy.json" },
                    "DistanceFactor": 0.3, "Radius": 2, "CircleScaleFactor": 1 } } ] } ] },
        { "id": "end line", "layer": 12, "transform": { "position": [0, 0, 30] }, "components": [
            { "class": "BoxVolume", "fields": { "IsTrigger": true, "Size": [8, 2, 0.2], "Center": [0, 1, 0] } } ] }
      ] } }
    """;

    [Fact]
    public void A_level_from_content_grows_at_its_gate_fights_its_zone_and_reaches_the_tower()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource()
            .Add("templates/runner.json", Member)
            .Add("templates/enemy.json", Enemy)
            .Add("templates/level.json", Level));
        var template = library.LoadTemplate("templates/level.json");
        Assert.NotNull(template);
        var level = EngineObject.Instantiate(template);
        var crowd = level.Transform.Find("character")!.GameObject.GetComponent<CharacterControl_Count>()!;
        // The zone hangs below "zone root", so finding it takes a path and not just its id.
        var zone = level.Transform.Find("zone root/zone")!.GameObject.GetComponent<EnemyZoneControl>()!;
        var gate = level.Transform.Find("gate")!.GameObject.GetComponent<PAVO_Gate>()!;
        // The starting crowd and the gate's label are checked after one frame and before Activate,
        // so neither depends on the crowd running. The post's Text is empty in the content; the
        // gate fills it in.
        host.RunFrame();
        Assert.Equal(5, crowd.NumberOfChilds);
        Assert.Equal("x3", gate.GatePost!.Value);

        crowd.Activate();
        host.RunUntil(() => gate.IsCollected, 120, "the gate is passed");
        Assert.Equal(15, crowd.NumberOfChilds);
        Assert.Equal("15", crowd.CurrentChildCount!.Value);

        // The start of the attack has to be awaited first. IsAttacking is also false before the
        // zone is reached, so the next wait alone would end at once.
        host.RunUntil(() => crowd.IsAttacking, 240, "the crowd reaches the zone");
        host.RunUntil(() => !crowd.IsAttacking, 60 * 10, "the zone is emptied");
        // Four enemies cost four runners, 15 - 4 = 11, and the zone is left with none.
        Assert.Equal(11, crowd.NumberOfChilds);
        Assert.Equal(0, zone.RemainingCount);

        // The limits are frames at 60 to the second, so this allows ten seconds.
        host.RunUntil(() => crowd.EndTriggered, 60 * 10, "the end line is crossed");
        host.RunUntil(() => crowd.TowerRows.Count == 5, 120, "the tower is built");
        // Five rows existing does not show that building is over. This waits four more
        // LevelBuildDelay periods of 0.05 seconds, so a surplus row would show up in the list
        // below.
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, crowd.TowerRows.Select(r => r.Count));
    }
}
