using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class VersionLabelTests
{
    [Theory]
    [InlineData("v{0}", "v", false)]
    [InlineData("Version {0} (desktop)", "Version ", false)]
    // A format a designer got wrong still shows the version, and says what was wrong.
    [InlineData("v{1}", "", true)]
    public void The_label_shows_the_build_version_in_its_format(string format, string prefix, bool warned)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Version");
        var label = go.AddComponent<Text>();
        go.AddComponent<VersionLabel>().Format = format;
        host.RunFrame();

        Assert.StartsWith(prefix + Application.Version, label.Value);
        Assert.Matches(@"\d+\.\d+\.\d+", label.Value);
        Assert.Equal(warned, host.Log.Lines(LogLevel.Warning).Any(l => l.Contains("[VersionLabel]")));
    }
}
