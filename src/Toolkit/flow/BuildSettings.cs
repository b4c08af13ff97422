namespace Pavo.Toolkit.Flow;

/// <summary>Settings of the build that live in content rather than code, such as the privacy-policy address.</summary>
public sealed class BuildSettings : DataAsset
{
    /// <summary>Opened by the privacy-policy button; only an https address is opened.</summary>
    public string PrivacyPolicyUrl = "";
}
