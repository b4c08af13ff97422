namespace Pavo.Toolkit.Flow;

/// <summary>
/// Makes the button on its object open the privacy policy in the browser. The address is a
/// build setting in content; only an http or https address is opened, anything else is
/// logged and ignored. An address left empty or at a reserved example domain is a placeholder:
/// the label shows it as "not set" and the button opens nothing.
/// </summary>
public sealed class GameVersion : Behaviour
{
    public const string NotSetText = "not set";

    /// <summary>The build settings that hold the privacy-policy address.</summary>
    public BuildSettings? Build;

    /// <summary>Optional: shows the address the button opens, or "not set".</summary>
    public Text? AddressLabel;

    [NotSetting] public Button? btn;

    /// <summary>Presses of the button since it started.</summary>
    [NotSetting] public int Requests;

    /// <summary>Addresses handed to the browser since it started.</summary>
    [NotSetting] public int Opened;

    // Domains reserved for examples and tests: an address there was never filled in.
    private static readonly string[] ReservedDomains = ["example.com", "example.net", "example.org", "example", "invalid", "test", "localhost"];

    protected override void Start()
    {
        if (AddressLabel)
            AddressLabel.Value = Shown(Build ? Build.PrivacyPolicyUrl : null);
        btn = GetComponent<Button>();
        if (!btn)
        {
            Log.Warning("[GameVersion] No button on '" + Name + "'; the privacy policy cannot be opened from it.");
            return;
        }
        btn.OnClick.AddListener(OpenPrivacyPolicy);
    }

    protected override void OnDestroy()
    {
        if (btn)
            btn.OnClick.RemoveListener(OpenPrivacyPolicy);
    }

    /// <summary>Opens the privacy-policy address when it is a real http or https address.</summary>
    public void OpenPrivacyPolicy()
    {
        Requests++;
        string? address = Build ? Build.PrivacyPolicyUrl : null;
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Warning("[GameVersion] The privacy-policy address '" + (address ?? "") + "' is not an http or https address; it is not opened.");
            return;
        }
        if (IsPlaceholder(uri))
        {
            Log.Warning("[GameVersion] The privacy-policy address is " + NotSetText + " (" + uri.Host + " is a placeholder); nothing is opened.");
            return;
        }
        Opened++;
        WebAddress.Opener(GameObject.World).Open(uri);
    }

    /// <summary>What the label shows for <paramref name="address"/>: the address, or "not set".</summary>
    public static string Shown(string? address) =>
        WebAddress.TryParse(address, out var uri) && !IsPlaceholder(uri) ? uri.Host + uri.AbsolutePath.TrimEnd('/') : NotSetText;

    /// <summary>True for an address at a domain reserved for examples (example.com, *.test, localhost ...).</summary>
    public static bool IsPlaceholder(Uri address)
    {
        string host = address.Host.TrimEnd('.').ToLowerInvariant();
        foreach (var domain in ReservedDomains)
        {
            if (host == domain || host.EndsWith("." + domain, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
