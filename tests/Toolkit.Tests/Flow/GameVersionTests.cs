/*
 * Exercises the GameVersion component, which shows the privacy address on a label and opens it
 * when its button is pressed. Each test registers a RecordingUrlOpener as the world's IUrlOpener,
 * so no browser is involved, and assigns the build settings before the first frame. That frame
 * lets the component find its button and fill the label; the tests then look at the recorder, the
 * label and the warnings.
 */
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class GameVersionTests
{
    /// <summary>
    /// The null row means no build settings at all, while the empty row means settings whose
    /// address is empty; both must end in a warning.
    /// </summary>
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://pavo-studio.net/privacy", true },
        { "http://pavo-studio.net/privacy", true },
        { "https://example.org/privacy", false },
        { "file:///etc/passwd", false },
        { "privacy.html", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_button_opens_the_build_settings_address_only_when_it_is_http_or_https(string? address, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.World.SetService<IUrlOpener>(opener);
        var go = new GameObject("Privacy");
        var button = go.AddComponent<Button>();
        var version = go.AddComponent<GameVersion>();
        version.Build = address is null ? null : new BuildSettings { PrivacyPolicyUrl = address };
        host.RunFrame();
        // Nothing assigned btn, so the component took the Button from its own object.
        Assert.Same(button, version.btn);

        button.Press();

        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // OriginalString keeps the text as it was passed in, so the comparison is not affected by
        // the way Uri normalises addresses.
        if (opened)
            Assert.Equal(address, opener.Opened[0].OriginalString);
        else
            Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("[GameVersion]") && (l.Contains("not opened") || l.Contains("nothing is opened")));
        // Requests counts the press even when it is refused: "privacy.html" gives (1, 0), an https
        // address (1, 1).
        Assert.Equal((1, opened ? 1 : 0), (version.Requests, version.Opened));
    }

    /// <summary>
    /// A shown address loses its scheme and its trailing slash. The examples.com row guards the
    /// placeholder check against matching on a mere prefix, since that host only begins like
    /// example.com.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "not set")]
    [InlineData("https://www.example.org/privacy", "not set")]
    [InlineData("https://policy.test/", "not set")]
    [InlineData("http://localhost:8080/privacy", "not set")]
    [InlineData("", "not set")]
    [InlineData("ftp://pavo-studio.net/privacy", "not set")]
    [InlineData("https://pavo-studio.net/privacy/", "pavo-studio.net/privacy")]
    [InlineData("https://examples.com/privacy", "examples.com/privacy")]
    public void The_label_shows_the_address_or_not_set_for_a_placeholder(string address, string shown)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.World.SetService<IUrlOpener>(opener);
        var go = new GameObject("Privacy");
        var button = go.AddComponent<Button>();
        var label = new GameObject("label").AddComponent<Text>();
        var version = go.AddComponent<GameVersion>();
        version.Build = new BuildSettings { PrivacyPolicyUrl = address };
        version.AddressLabel = label;
        host.RunFrame();
        Assert.Equal(shown, label.Value);

        button.Press();
        // Label and button must agree: an address labelled "not set" is not opened either.
        Assert.Equal(shown == "not set" ? 0 : 1, opener.Opened.Count);
    }

    [Fact]
    public void Without_a_button_it_warns_and_opens_nothing()
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.World.SetService<IUrlOpener>(opener);
        // With no Button on the object the warning comes from the frame alone, without any press.
        new GameObject("Privacy").AddComponent<GameVersion>().Build = new BuildSettings { PrivacyPolicyUrl = "https://pavo-studio.net" };
        host.RunFrame();
        Assert.Empty(opener.Opened);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("No button"));
    }
}
