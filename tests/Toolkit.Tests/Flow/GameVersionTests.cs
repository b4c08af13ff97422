using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class GameVersionTests
{
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://example.org/privacy", true },
        { "http://example.org/privacy", false },
        { "file:///etc/passwd", false },
        { "privacy.html", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_button_opens_the_build_settings_address_only_when_it_is_https(string? address, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.World.SetService<IUrlOpener>(opener);
        var go = new GameObject("Privacy");
        var button = go.AddComponent<Button>();
        var version = go.AddComponent<GameVersion>();
        version.Build = address is null ? null : new BuildSettings { PrivacyPolicyUrl = address };
        host.RunFrame();
        Assert.Same(button, version.btn);

        button.Press();

        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (opened)
            Assert.Equal(address, opener.Opened[0].OriginalString);
        else
            Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("[GameVersion]") && l.Contains("not opened"));
    }

    [Fact]
    public void Without_a_button_it_warns_and_opens_nothing()
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.World.SetService<IUrlOpener>(opener);
        new GameObject("Privacy").AddComponent<GameVersion>().Build = new BuildSettings { PrivacyPolicyUrl = "https://example.org" };
        host.RunFrame();
        Assert.Empty(opener.Opened);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("No button"));
    }
}
