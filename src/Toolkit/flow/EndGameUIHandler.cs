using System.Collections;
using System.Globalization;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// The end-of-level panel's score: notes the stored score when the level starts and resets
/// the multiplier; at the end shows what the level earned, counts it up one step at a time
/// (with a multiplier, the multiplied amount is added to the stored score as a bonus) and only
/// then shows the continue button.
/// </summary>
public sealed class EndGameUIHandler : Behaviour
{
    /// <summary>The multiplier a level starts with.</summary>
    public const float StartMultiplier = 0.8f;

    public PAVO_Database? DataHolder;
    public string ScoreMultiplyerDataName = "";
    public string CurrentScoreDataName = "";
    public Text? ScoreText;
    public Text? MultiplyerText;
    public GameObject? ContinueButton;
    public float DelayBeforeStart = 3f;
    private int _currentScore;
    private int _totalScore;
    // The count's waits, made with the panel rather than at the win: the step, and the pause
    // before the count (made again only if the delay was changed since).
    private readonly WaitForSeconds _countStep = new(0.01f);
    private WaitForSeconds? _startWait;
    // The wait of a frame before the count, the count itself and its routine, made ahead too.
    private WaitForSeconds? _frameWait;
    private IEnumerator? _count;
    private Routine? _counting;

    protected override void Awake()
    {
        _startWait = new WaitForSeconds(DelayBeforeStart);
        _frameWait = new WaitForSeconds(Pavo.Engine.Time.DeltaTime);
        _count = ScoreCount();
        _counting = ReadyRoutine();
    }

    /// <summary>The number shown.</summary>
    public int TotalScore => _totalScore;

    /// <summary>Notes the stored score and resets the multiplier entry to 0.8.</summary>
    public void RecordStartScore()
    {
        var score = ScoreEntry();
        if (score is null)
            return;
        _currentScore = score.value;
        if (ScoreMultiplyerDataName.Length != 0 && MultiplierEntry() is { } multiplier)
            multiplier.Value = StartMultiplier;
    }

    public void StartCount()
    {
        var count = _count ?? ScoreCount();
        _count = null;
        _counting = StartRoutine(count, _counting);
    }

    private IEnumerator ScoreCount()
    {
        float frame = Pavo.Engine.Time.DeltaTime;
        if (_frameWait is null || _frameWait.Seconds != frame)
            _frameWait = new WaitForSeconds(frame);
        yield return _frameWait;
        var score = ScoreEntry();
        if (score is null)
            yield break;
        bool useMultiplier = MultiplyerText && ScoreMultiplyerDataName.Length != 0;
        var multiplier = useMultiplier ? MultiplierEntry() : null;
        if (useMultiplier && multiplier is null)
            yield break;

        int gained = score.value - _currentScore;
        if (multiplier is null)
        {
            _totalScore = 0;
            _currentScore = gained;
            Show(0);
        }
        else
        {
            float m = multiplier.value;
            _totalScore = gained;
            Show(gained);
            MultiplyerText!.Value = m.ToString("0.0", CultureInfo.InvariantCulture);
            _currentScore = WholePart(m, gained) + 1;
            score.Add(_currentScore);
        }

        if (ContinueButton)
            ContinueButton.SetActive(false);
        if (_startWait is null || _startWait.Seconds != DelayBeforeStart)
            _startWait = new WaitForSeconds(DelayBeforeStart);
        yield return _startWait;
        while (_totalScore < _currentScore)
        {
            yield return _countStep;
            _totalScore++;
            Show(_totalScore);
        }
        if (ContinueButton)
            ContinueButton.SetActive(true);
    }

    // The float's nearest decimal (0.7, not 0.69999998) is the multiplier the panel shows and the
    // designer wrote; its product with the points is exact, so 0.7 x 10 is 7, not 6.99...
    private static int WholePart(float multiplier, int gained)
    {
        if (float.IsNaN(multiplier))
            return 0;
        double estimate = multiplier * (double)gained;
        if (estimate >= int.MaxValue - 1)
            return int.MaxValue - 1;
        if (estimate <= int.MinValue)
            return int.MinValue;
        return (int)decimal.Truncate((decimal)multiplier * gained);
    }

    private void Show(int number)
    {
        if (ScoreText)
            ScoreText.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    private IntData? ScoreEntry()
    {
        var entry = DataHolder ? DataHolder.Get<IntData>(CurrentScoreDataName) : null;
        if (entry is null)
            Log.Warning("[EndGameUIHandler] IntData '" + CurrentScoreDataName + "' not found; the score is not counted.");
        return entry;
    }

    private FloatData? MultiplierEntry()
    {
        var entry = DataHolder ? DataHolder.Get<FloatData>(ScoreMultiplyerDataName) : null;
        if (entry is null)
            Log.Warning("[EndGameUIHandler] FloatData '" + ScoreMultiplyerDataName + "' not found; the multiplier is not used.");
        return entry;
    }
}
