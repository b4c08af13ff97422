/*
 * Checks that ApplyPhysicsSettings carries the "ignoreLayerCollisions" pairs of the settings file
 * over to Physics, and that a faulty entry returns false, logs one error and leaves the tested
 * pair alone.
 */
namespace Pavo.Engine.Tests.Content;

public class LayerMatrixSettingsTests
{
    /// <summary>
    /// Attaches a library whose only file is the settings text.
    /// </summary>
    private static ContentLibrary Library(HeadlessHost host, string settings) =>
        ContentLibrary.Use(host.World, new MemoryContentSource().Add(ContentLibrary.SettingsFile, settings));

    [Fact]
    public void Listed_layer_pairs_never_meet_and_the_others_still_do()
    {
        using var host = new HeadlessHost();
        var library = Library(host, """
            { "format": 1, "kind": "settings",
              "layers": { "Player Member": 12, "Player Crowd": 6 },
              "ignoreLayerCollisions": [ ["Player Member", "Player Member"], [12, "Player Crowd"] ] }
            """);
        Assert.True(library.ApplyPhysicsSettings());
        Assert.True(Pavo.Engine.Physics.GetIgnoreLayerCollision(12, 12));
        // The file lists this pair as 12 and "Player Crowd", which is 6. Asking for it the other
        // way round shows that order does not matter.
        Assert.True(Pavo.Engine.Physics.GetIgnoreLayerCollision(6, 12));
        Assert.False(Pavo.Engine.Physics.GetIgnoreLayerCollision(6, 6));
        Assert.False(Pavo.Engine.Physics.GetIgnoreLayerCollision(12, 7));
    }

    /// <summary>
    /// Each row is a faulty entry and a fragment of its error: an unknown name, a pair with one
    /// layer, and a number instead of a list.
    /// </summary>
    [Theory]
    [InlineData("\"ignoreLayerCollisions\": [[\"Nope\", 1]]", "layer name")]
    [InlineData("\"ignoreLayerCollisions\": [[1]]", "a pair of two layers")]
    [InlineData("\"ignoreLayerCollisions\": 3", "a list of layer pairs")]
    public void A_bad_pair_names_the_file_and_changes_nothing(string entry, string expected)
    {
        using var host = new HeadlessHost();
        var library = Library(host, "{ \"format\": 1, \"kind\": \"settings\", \"layers\": { \"A\": 1 }, " + entry + " }");
        Assert.False(library.ApplyPhysicsSettings());
        var error = Assert.Single(host.Log.Lines(LogLevel.Error));
        Assert.Contains("settings.json", error);
        Assert.Contains(expected, error);
        Assert.False(Pavo.Engine.Physics.GetIgnoreLayerCollision(1, 1));
    }
}
