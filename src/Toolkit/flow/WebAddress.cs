namespace Pavo.Toolkit.Flow;

/// <summary>Checks that a text is an absolute https address before anything opens it.</summary>
public static class WebAddress
{
    /// <summary>
    /// True for an absolute https address with a host and no user name or password in it;
    /// anything else (plain http, other schemes, relative paths, file names, texts with spaces
    /// or control characters) is refused. A credential in an address would reach the browser's
    /// history and the opener's command line, and plain http can be rewritten on the way.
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
        if (uri.Scheme != Uri.UriSchemeHttps || uri.UserInfo.Length != 0 || HasUserPart(trimmed))
            return false;
        if (string.IsNullOrEmpty(uri.Host))
            return false;
        address = uri;
        return true;
    }

    // "https://@host/" parses with an empty user: any '@' before the path counts as one.
    private static bool HasUserPart(string text)
    {
        int start = text.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
            return false;
        int end = text.IndexOfAny(['/', '?', '#', '\\'], start + 2);
        var authority = end < 0 ? text.AsSpan(start + 2) : text.AsSpan(start + 2, end - start - 2);
        return authority.Contains('@');
    }

    /// <summary>The world's opener, or the desktop one when none was set.</summary>
    public static IUrlOpener Opener(World world) => world.GetService<IUrlOpener>() ?? DesktopUrlOpener.Shared;
}
