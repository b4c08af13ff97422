/*
 * Builds a ready enemy zone for crowd tests in a single call to Zone. The enemy template is made
 * first, then the root with the zone below it, and the zone is switched on last, when its
 * template, circle and label are assigned. The caller gets the zone component and reaches the root
 * through its parent.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>An enemy zone on the road: a root, the zone with its trigger sphere, and an enemy template.</summary>
internal static class ZoneRig
{
    /// <summary>
    /// The trigger radius and the zone's own Radius are separate values; by default contact starts
    /// at 1.5 while Radius is 2.
    /// </summary>
    public static EnemyZoneControl Zone(Vector3 position, int min, int max, float distanceFactor = 0.3f, float radius = 2f, float triggerRadius = 1.5f)
    {
        // Detached, so the template itself is not an enemy standing in the scene.
        var enemy = GameObject.CreateDetached("Enemy member");
        enemy.Tag = CharacterControl_Count.EnemyTag;
        enemy.Layer = CrowdLayers.Current.EnemyMember;
        var box = enemy.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f, 1f, 0.2f);
        enemy.AddComponent<DamageAmountSetter>().DamageAmount = 1f;
        var model = GameObject.CreateDetached("Model");
        model.Transform.SetParent(enemy.Transform, false);
        model.AddComponent<Animator>();

        var root = new GameObject("Zone root");
        root.Transform.Position = position;
        var go = new GameObject("Zone") { Tag = CharacterControl_Count.EnemyTag, Layer = CrowdLayers.Current.EnemyZone };
        go.Transform.SetParent(root.Transform, false);
        // Keeps the zone from becoming active before its fields are filled.
        go.SetActive(false);
        var sphere = go.AddComponent<SphereVolume>();
        sphere.IsTrigger = true;
        sphere.Radius = triggerRadius;
        var zone = go.AddComponent<EnemyZoneControl>();
        zone.NumberOfChildren = new PAVORangeInt(min, max);
        zone.EnemyPref = enemy;
        zone.DistanceFactor = distanceFactor;
        zone.Radius = radius;
        zone.CircleScaleFactor = 0.5f;
        var circle = new GameObject("Circle");
        // The circle is a sibling of the zone under the root, not its child.
        circle.Transform.SetParent(root.Transform, false);
        zone.CircleRange = circle;
        zone.CurrentChildCount = new GameObject("Zone label").AddComponent<Text>();
        go.SetActive(true);
        return zone;
    }
}
