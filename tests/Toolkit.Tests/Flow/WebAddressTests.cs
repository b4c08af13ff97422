using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class WebAddressTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", false)]
    [InlineData("https://user:pass@example.org/", false)]
    [InlineData("https://user@example.org/", false)]
    [InlineData("https://@example.org/", false)]
    [InlineData("  https://example.org/p?x=1&y=2  ", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("/usr/bin/calc", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("-https://example.org", false)]
    public void Only_absolute_https_addresses_without_credentials_pass(string? text, bool accepted)
    {
        Assert.Equal(accepted, WebAddress.TryParse(text, out var uri));
        if (accepted)
            Assert.StartsWith("https://", uri.AbsoluteUri);
    }

    [Fact]
    public void The_desktop_opener_starts_the_system_opener_directly_with_the_address_as_its_only_argument()
    {
        var start = DesktopUrlOpener.Command("https://example.org/p?a=1&b=2;x");
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://example.org/p?a=1&b=2;x"], start.ArgumentList);
        Assert.Empty(start.Arguments);
    }
}
