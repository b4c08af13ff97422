namespace Pavo.Toolkit.Flow;

/// <summary>
/// Makes the button on its object open the privacy policy in the browser. The address is a
/// build setting in content; only an https address is opened, anything else is
/// logged and ignored.
/// </summary>
public sealed class GameVersion : Behaviour
{
    /// <summary>The build settings that hold the privacy-policy address.</summary>
    public BuildSettings? Build;
    [NotSetting] public Button? btn;

    protected override void Start()
    {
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

    /// <summary>Opens the privacy-policy address when it is an https address.</summary>
    public void OpenPrivacyPolicy()
    {
        string? address = Build ? Build.PrivacyPolicyUrl : null;
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Warning("[GameVersion] The privacy-policy address '" + (address ?? "") + "' is not an https address (without a user name or password); it is not opened.");
            return;
        }
        WebAddress.Opener(GameObject.World).Open(uri);
    }
}
