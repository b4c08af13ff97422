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
    // The count runs in Update, paused while no count runs, so that starting it at a win
    // allocates nothing: the step it waits to take, due at this game time and not before the
    // frame after the one that set it (as a routine's wait would resume).
    private CountStep _step;
    private double _stepAt;
    private int _stepAfterFrame;

    /// <summary>Seconds between two steps of the count.</summary>
    public const float CountStepSeconds = 0.01f;

    private enum CountStep { None, Begin, Pause, Count }

    protected override void Awake() => UpdatePaused = true;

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

    /// <summary>
    /// Starts the count a frame from now (a count already running starts again). Nothing is
    /// counted while the panel's object is switched off.
    /// </summary>
    public void StartCount()
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"[EndGameUIHandler] '{Name}' is switched off; the score is not counted.");
            return;
        }
        WaitFor(CountStep.Begin, Pavo.Engine.Time.DeltaTime);
    }

    protected override void Update()
    {
        var time = GameObject.World.Time;
        if (_step == CountStep.None)
        {
            UpdatePaused = true;
            return;
        }
        if (time.FrameCount <= _stepAfterFrame || time.TimeAsDouble < _stepAt)
            return;
        switch (_step)
        {
            case CountStep.Begin:
                if (!BeginCount())
                {
                    Stop();
                    return;
                }
                if (ContinueButton)
                    ContinueButton.SetActive(false);
                WaitFor(CountStep.Pause, DelayBeforeStart);
                break;
            case CountStep.Pause:
            case CountStep.Count:
                if (_step == CountStep.Count)
                {
                    _totalScore++;
                    Show(_totalScore);
                }
                if (_totalScore < _currentScore)
                {
                    WaitFor(CountStep.Count, CountStepSeconds);
                    break;
                }
                Stop();
                if (ContinueButton)
                    ContinueButton.SetActive(true);
                break;
        }
    }

    // A count that stops with its behaviour is not picked up again.
    protected override void OnDisable() => Stop();

    private void WaitFor(CountStep step, float seconds)
    {
        var time = GameObject.World.Time;
        _step = step;
        _stepAt = time.TimeAsDouble + seconds;
        _stepAfterFrame = time.FrameCount;
        UpdatePaused = false;
    }

    private void Stop()
    {
        _step = CountStep.None;
        UpdatePaused = true;
    }

    // Shows what the level earned and sets the count's target; false when an entry is missing.
    private bool BeginCount()
    {
        var score = ScoreEntry();
        if (score is null)
            return false;
        bool useMultiplier = MultiplyerText && ScoreMultiplyerDataName.Length != 0;
        var multiplier = useMultiplier ? MultiplierEntry() : null;
        if (useMultiplier && multiplier is null)
            return false;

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
        return true;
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
