using System.Globalization;
using System.Text;
using Pavo.Engine;
using Pavo.Toolkit.Ads;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Hud;

/// <summary>
/// What a won level pays: the score its tower climbed, in coins, once. Continue pays it as
/// it stands; a rewarded video watched to the end pays <see cref="BonusMultiplier"/> times as
/// much instead, and the label says so. Connect <see cref="RecordStart"/> to the start of the
/// run, <see cref="Prepare"/> to the win, the continue button to <see cref="Collect"/> and the
/// video button to <see cref="WatchVideo"/>.
/// </summary>
public sealed class WinReward : Behaviour
{
    public PAVO_Database? Database;
    public string ScoreEntry = "Score";
    public string CoinsEntry = "Coins";
    /// <summary>Coins per point of score.</summary>
    public int CoinsPerScore = 1;
    public int BonusMultiplier = 3;
    public Text? Label;
    /// <summary>{0} is the reward.</summary>
    public string RewardFormat = "+{0}";
    /// <summary>{0} is the bonus paid, {1} the multiplier.</summary>
    public string BonusFormat = "+{0}  (video bonus x{1})";
    public string NoVideoText = "No video right now";
    /// <summary>Hidden once the reward has been paid by a video.</summary>
    public GameObject? VideoButton;

    /// <summary>The state file's value of the reward, published at the win.</summary>
    public const string RewardKey = "win.reward";

    private int _startScore;
    private IAdsSdk? _listening;
    // The last format parsed, kept for the next text made with it.
    private string? _formatText;
    private CompositeFormat? _format;

    /// <summary>Coins the level pays on continue; 0 before the win.</summary>
    public int Reward { get; private set; }

    public bool Paid { get; private set; }

    // The reward's place in the published state and its text's format are made with the level,
    // not at its win (a format that does not parse is reported when the win shows it).
    protected override void Start()
    {
        GameState.Reserve(RewardKey);
        try
        {
            FormatOf(RewardFormat);
        }
        catch (FormatException)
        {
        }
    }

    public void RecordStart() => _startScore = Entry(ScoreEntry)?.value ?? 0;

    public void Prepare()
    {
        var score = Entry(ScoreEntry);
        if (score is null)
            return;
        Reward = Math.Max(0, score.value - _startScore) * Math.Max(CoinsPerScore, 0);
        Paid = false;
        Show(RewardFormat, Reward, BonusMultiplier);
        GameState.Publish(RewardKey, Reward);
    }

    /// <summary>Pays the plain reward, unless a video paid the bonus already.</summary>
    public void Collect() => Pay(Reward);

    public void WatchVideo()
    {
        if (Paid || Reward == 0)
            return;
        var ads = AdsManager.Instance;
        var sdk = ads.Sdk;
        if (sdk is null || !ads.IsRewardedReady)
        {
            if (Label)
                Label.Value = NoVideoText;
            return;
        }
        if (_listening != sdk)
        {
            Unlisten();
            sdk.RewardedReward += OnRewarded;
            _listening = sdk;
        }
        ads.ShowAutoRewardAd();
    }

    protected override void OnDestroy() => Unlisten();

    private void OnRewarded(string placement, AdCallbackInfo? info)
    {
        if (Paid || !this)
            return;
        int bonus = Reward * BonusMultiplier;
        if (Pay(bonus))
        {
            Show(BonusFormat, bonus, BonusMultiplier);
            if (VideoButton)
                VideoButton.SetActive(false);
        }
    }

    private bool Pay(int coins)
    {
        if (Paid)
            return false;
        var entry = Entry(CoinsEntry);
        if (entry is null)
            return false;
        Paid = true;
        entry.Add(coins);
        Database!.SaveToJson();
        return true;
    }

    private void Show(string format, int amount, int multiplier)
    {
        if (!Label)
            return;
        Label.Value = string.Format(CultureInfo.InvariantCulture, FormatOf(format), amount, multiplier);
    }

    private CompositeFormat FormatOf(string format)
    {
        if (_format is null || !ReferenceEquals(format, _formatText))
        {
            _format = CompositeFormat.Parse(format);
            _formatText = format;
        }
        return _format;
    }

    private void Unlisten()
    {
        if (_listening is not null)
            _listening.RewardedReward -= OnRewarded;
        _listening = null;
    }

    private IntData? Entry(string name)
    {
        var entry = Database ? Database.Get<IntData>(name) : null;
        if (entry is null)
            Log.Warning($"[WinReward] '{Name}' has no integer entry '{name}'; the win pays nothing.");
        return entry;
    }
}
