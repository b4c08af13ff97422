/*
 * Loads one-component templates from an in-memory source and checks which keys under "fields"
 * reach a private setting, then asks Cloner for content names directly. The loading tests share
 * one path: create a HeadlessHost, register templates/t.json, call TryLoadTemplate, then read
 * either the component or the failure message. The Cloner tests need no host, because they only
 * inspect types: one uses a probe built to clash, the other scans the engine assembly.
 */
using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Content;

/// <summary>Private designer settings have public names in content; the names older files wrote still load.</summary>
public class SettingNameTests
{
    /// <summary>
    /// The rows spell the same four values differently, so a single assertion in the test serves
    /// them all.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { "public names", """{ "IsKinematic": true, "UseGravity": false, "Mass": 3, "AngularDrag": 0.5 }""" },
        { "the field names older files wrote", """{ "_isKinematic": true, "_useGravity": false, "_mass": 3, "_angularDrag": 0.5 }""" },
        { "both, mixed", """{ "IsKinematic": true, "_useGravity": false, "Mass": 3, "_angularDrag": 0.5 }""" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_reads_its_private_settings_by_public_or_former_names(string how, string fields)
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource()
            .Add("templates/t.json", Template($$"""{ "id": "a", "components": [ { "class": "RigidBody", "fields": {{fields}} } ] }""")));
        var result = library.TryLoadTemplate("templates/t.json");
        Assert.True(result.Ok, $"{how}: {result.Message}");
        var body = result.Value.GetComponent<RigidBody>()!;
        Assert.Equal((true, false, 3f, 0.5f), (body.IsKinematic, body.UseGravity, body.Mass, body.AngularDrag));
    }

    /// <summary>
    /// An expected value of -1 marks a key that must fail to load. The explicit name replaces the
    /// one derived from the field: "Renamed" and "_plain" both load 4, while "Plain" is refused.
    /// </summary>
    [Theory]
    [InlineData("Renamed", 4)]
    [InlineData("_plain", 4)]
    [InlineData("Plain", -1)]
    public void A_setting_given_its_own_content_name_answers_to_it_and_its_field_name(string key, int expected)
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource()
            .Add("templates/t.json", Template($$"""{ "id": "a", "components": [ { "class": "NamedSettingProbe", "fields": { "{{key}}": 4 } } ] }""")));
        var result = library.TryLoadTemplate("templates/t.json");
        if (expected < 0)
        {
            Assert.False(result.Ok);
            Assert.Contains("unknown field 'Plain' of NamedSettingProbe (its settings are Renamed)", result.Message);
            return;
        }
        Assert.True(result.Ok, result.Message);
        Assert.Equal(expected, result.Value.GetComponent<NamedSettingProbe>()!.Value);
    }

    [Fact]
    public void A_misspelt_name_is_answered_with_the_public_name()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource()
            .Add("templates/t.json", Template("""{ "id": "a", "components": [ { "class": "RigidBody", "fields": { "IsKinematik": true } } ] }""")));
        var result = library.TryLoadTemplate("templates/t.json");
        Assert.False(result.Ok);
        Assert.Contains("did you mean 'IsKinematic'?", result.Message);
    }

    [Fact]
    public void Two_settings_that_would_share_a_content_name_are_refused_by_name()
    {
        // The public field Speed and the private setting _speed both come out as 'Speed'.
        var e = Assert.Throws<InvalidOperationException>(() => Cloner.ContentNamesOf(typeof(ClashingProbe)));
        Assert.Contains("'Speed'", e.Message);
    }

    [Fact]
    public void No_component_or_asset_of_the_engine_has_two_settings_of_one_content_name()
    {
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)));
        // Equal counts mean no name was used twice: three settings must yield three distinct
        // names.
        foreach (var type in types)
            Assert.Equal(Cloner.SettingsOf(type).Length, Cloner.ContentNamesOf(type).Distinct().Count());
    }

    public sealed class NamedSettingProbe : Behaviour
    {
        /// <summary>
        /// Starts at 1, so the 4 the test expects can only have come from the content.
        /// </summary>
        [Setting("Renamed")] private int _plain = 1;

        public int Value => _plain;
    }

    public sealed class ClashingProbe : Behaviour
    {
        public float Speed;
        [Setting] private float _speed = 1f;

        public float Both => Speed + _speed;
    }
}
