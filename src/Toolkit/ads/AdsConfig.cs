/*
 * Gathers four advertising settings from the environment and a JSON file and checks their form.
 * FromProcess passes the data folder and the process environment to Load, which reads the file
 * once and then picks each value on its own. Load does not validate, so a caller has to ask
 * Problem before using the result. The properties are init-only, so an instance that passed the
 * check keeps the values that were checked.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pavo.Toolkit.Ads;

/// <summary>
/// The build's advertising settings: application identifier, application key (a secret) and
/// the two placements. They come from environment variables or "ads.json" in the data
/// folder, never from code or content, and the key is never logged or written back.
/// </summary>
public sealed partial class AdsConfig
{
    public const string FileName = "ads.json";
    public const string AppIdVariable = "PAVO_ADS_APP_ID";
    public const string AppKeyVariable = "PAVO_ADS_APP_KEY";
    public const string RewardedVariable = "PAVO_ADS_REWARDED_ID";
    public const string InterstitialVariable = "PAVO_ADS_INTERSTITIAL_ID";

    public string AppId { get; init; } = "";

    public string AppKey { get; init; } = "";

    public string RewardVideoAd_Id { get; init; } = "";

    public string InterstitialAd_Id { get; init; } = "";

    /// <summary>
    /// Matches 14 characters in all, lower case only: "a" plus thirteen digits passes, the same
    /// text with "A" in front does not.
    /// </summary>
    [GeneratedRegex("^[a-z][0-9a-f]{13}$")]
    private static partial Regex IdForm();

    [GeneratedRegex("^[a-z][0-9a-f]{32}$")]
    private static partial Regex KeyForm();

    /// <summary>What is wrong with the settings, without ever quoting the key; null when usable.</summary>
    public string? Problem()
    {
        // Tested before the forms, so a build with nothing configured is told where to put the
        // settings. Placements left empty are caught by the last form check instead.
        if (AppId.Length == 0 || AppKey.Length == 0)
            return $"no application identifier or key is configured (set {AppIdVariable} and {AppKeyVariable}, or write {FileName} in the data folder)";
        if (!IdForm().IsMatch(AppId))
            return "the application identifier is not a lower-case letter followed by 13 hexadecimal digits";
        if (!KeyForm().IsMatch(AppKey))
            return "the application key is not a lower-case letter followed by 32 hexadecimal digits";
        if (!IdForm().IsMatch(RewardVideoAd_Id) || !IdForm().IsMatch(InterstitialAd_Id))
            return "a placement identifier is not a lower-case letter followed by 13 hexadecimal digits";
        return null;
    }

    /// <summary>The environment wins over the file, value by value.</summary>
    public static AdsConfig Load(string dataFolder, Func<string, string?> environment)
    {
        var file = ReadFile(Path.Combine(dataFolder, FileName));
        // An unset or empty variable falls through to the file, and a value missing from both
        // becomes "", which Problem reports. Trimming keeps a stray space or line break from
        // failing the form check.
        string Pick(string variable, string? fromFile) => environment(variable) is { Length: > 0 } v ? v.Trim() : fromFile?.Trim() ?? "";
        return new AdsConfig
        {
            AppId = Pick(AppIdVariable, file?.GetValueOrDefault("AppId")),
            AppKey = Pick(AppKeyVariable, file?.GetValueOrDefault("AppKey")),
            RewardVideoAd_Id = Pick(RewardedVariable, file?.GetValueOrDefault("RewardVideoAd_Id")),
            InterstitialAd_Id = Pick(InterstitialVariable, file?.GetValueOrDefault("InterstitialAd_Id")),
        };
    }

    public static AdsConfig FromProcess() => Load(DataFolder.Current, Environment.GetEnvironmentVariable);

    private static Dictionary<string, string>? ReadFile(string path)
    {
        try
        {
            if (!FileStore.TryReadAllText(path, out var text))
                return null;
            // Values must be JSON strings: a number such as {"AppId": 5} throws JsonException, and
            // then no value of the file is used.
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Names only the exception's type, so no text from the file, which may hold the key,
            // reaches the log.
            Log.Warning($"Ads settings in '{path}' could not be read ({e.GetType().Name}); ads stay off.");
            return null;
        }
    }

    public override string ToString() => $"AdsConfig(AppId={AppId}, AppKey=<hidden>, Rewarded={RewardVideoAd_Id}, Interstitial={InterstitialAd_Id})";
}
