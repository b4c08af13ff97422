namespace Pavo.Toolkit.Flow;

/// <summary>Checks that a text is an absolute http or https address before anything opens it.</summary>
public static class WebAddress
{
    /// <summary>
    /// True for an absolute http or https address with a host; anything else (other schemes,
    /// relative paths, file names, texts with spaces or control characters) is refused.
    /// </summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var trimmed = text.Trim();
        foreach (char c in trimmed)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(uri.Host))
            return false;
        address = uri;
        return true;
    }

    /// <summary>The world's opener, or the desktop one when none was set.</summary>
    public static IUrlOpener Opener(World world) => world.GetService<IUrlOpener>() ?? DesktopUrlOpener.Shared;
}
