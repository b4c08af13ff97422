/*
 * Checks that crowd layer numbers are looked up by name in the content's settings.json, and that a
 * member's death follows the looked-up number. The first test reads CrowdLayers straight from a
 * host's world; the second plays a contact through CrowdRig with one layer renumbered.
 */
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>The crowd's layers come from the names in the content settings, not from numbers of its own.</summary>
public class CrowdLayersTests
{
    /// <summary>
    /// A null table leaves settings.json out altogether, which differs from a file that lacks
    /// names. The caller owns the returned host and disposes of it.
    /// </summary>
    private static HeadlessHost Host(string? layers)
    {
        var host = new HeadlessHost();
        var files = new MemoryContentSource();
        if (layers is not null)
            files.Add("settings.json", $$"""{ "format": 1, "kind": "settings", "layers": {{layers}} }""");
        ContentLibrary.Use(host.World, files);
        return host;
    }

    /// <summary>
    /// The second row names only the zone and the pad, so the other three fall back to 8, 9 and 10
    /// with a warning. Without a settings file the fallback is silent.
    /// </summary>
    [Theory]
    // settings' layer table, zone, member, obstacle, detection area, jump pad, warns
    [InlineData("""{ "Enemy Zone": 20, "Enemy Member": 21, "Deadly Obstacle": 22, "Detection Area": 23, "Jump Pad": 24 }""", 20, 21, 22, 23, 24, false)]
    [InlineData("""{ "Enemy Zone": 20, "Jump Pad": 24 }""", 20, 8, 9, 10, 24, true)]
    [InlineData(null, 7, 8, 9, 10, 11, false)]
    public void The_layers_are_read_by_name_and_missing_names_keep_the_usual_numbers(string? table, int zone, int member, int obstacle, int area, int pad, bool warns)
    {
        using var host = Host(table);
        var layers = CrowdLayers.Of(host.World);
        Assert.Equal((zone, member, obstacle, area, pad), (layers.EnemyZone, layers.EnemyMember, layers.DeadlyObstacle, layers.DetectionArea, layers.JumpPad));
        var warnings = host.Log.Lines(LogLevel.Warning);
        if (warns)
            Assert.Contains(warnings, w => w.Contains("names no layer 'Enemy Member', 'Deadly Obstacle', 'Detection Area'"));
        else
            Assert.Empty(warnings);
    }

    [Fact]
    public void A_member_dies_on_an_obstacle_of_the_layer_the_settings_name_and_not_on_the_usual_number()
    {
        using var rig = new CrowdRig(startAmount: 3, setup: crowd => ContentLibrary.Use(crowd.GameObject.World, new MemoryContentSource()
            .Add("settings.json", """{ "format": 1, "kind": "settings", "layers": { "Deadly Obstacle": 25 } }""")));
        // Both objects carry the Enemy tag, so only the layer differs: 9 must do nothing once the
        // settings say 25.
        rig.MemberAt(2).Touch(new GameObject("Old spikes") { Tag = CharacterControl_Count.EnemyTag, Layer = 9 });
        Assert.Equal(3, rig.Count);
        rig.MemberAt(2).Touch(new GameObject("Spikes") { Tag = CharacterControl_Count.EnemyTag, Layer = 25 });
        Assert.Equal(2, rig.Count);
    }
}
