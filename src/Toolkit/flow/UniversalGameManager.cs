using System.Collections;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// Decides which level is played, puts it into the world, reacts to the level's outcome and
/// moves the game on; also switches menu panels. The current level number lives in an
/// <see cref="IntData"/> entry of <see cref="DatabaseHolder"/>, so it survives restarts.
/// Designers connect the characters' win and lose events to <see cref="OnWin"/> and
/// <see cref="OnLose"/>, and menu buttons to the load operations; every level change reloads a
/// scene, whose new manager reads the stored number again.
/// </summary>
public sealed partial class UniversalGameManager : Behaviour
{
    public bool UseMenuJump;
    public List<ObjectsJump> Menus = new();
    public LevelStoringType LevelStoreType = LevelStoringType.Prefabs;
    public PAVO_Database? DatabaseHolder;
    public string LevelDataName = "CurrentLevel";
    /// <summary>Path of the main scene, the one that holds this manager ("Scenes/Main.scene").</summary>
    [Setting] private string _mainMenuPath = "";
    /// <summary>Level templates, level 1 first.</summary>
    public List<GameObject?> LevelsPrefs = new();
    /// <summary>Paths of the level scenes, level 1 first.</summary>
    [Setting] private List<string> _levelsScenePaths = new();
    /// <summary>Parent of the created level object; none puts it at the scene root.</summary>
    public GameObject? PrefabParent;
    public bool AdditiveScenes = true;
    public bool LoadCustomLevel;
    public GameObject? CustomLevelPref;
    [Setting] private string _customLevelScenePath = "";
    public string OnWinMenuName = "";
    public float DelayBeforeWinJump;
    public string OnLoseMenuName = "";
    public float DelayBeforeLoseJump;
    public bool AutoAdvanceOnWin = true;
    public float NextLevelDelay;
    public GameEvent OnLoadEvent = new();
    public GameEvent OnStartPlay = new();
    public GameEvent OnWinEvent = new();
    public GameEvent OnLoseEvent = new();

    // The settings panel: bound by the audio and haptics side of this manager.
    public Feedback.PAVO_AudioManager? AudioManager;
    public bool LoadOnStart = true;
    public bool SaveOnUIChange = true;
    public Slider? MasterSlider;
    public Slider? MusicSlider;
    public Slider? SFXSlider;
    public Slider? UISlider;
    public Toggle? MasterToggle;
    public Toggle? MusicToggle;
    public Toggle? SFXToggle;
    public Toggle? UIToggle;
    public Toggle? HapticToggle;
    private bool _wired;

    private int _currentLevel = 1;
    private readonly Dictionary<Button, Action> _installed = new();
    // The win and lose sequences, their routine and waits, made with the level, so that its end
    // allocates nothing to start them.
    private IEnumerator? _winSequence;
    private IEnumerator? _loseSequence;
    private Routine? _gameOver;
    private WaitForSeconds? _winWait;
    private WaitForSeconds? _nextLevelWait;
    private WaitForSeconds? _loseWait;

    /// <summary>The level number this manager works with, 1-based.</summary>
    public int CurrentLevel => _currentLevel;

    protected override void Awake() => InitLevels();

    protected override void Start()
    {
        if (UseMenuJump)
            BindObjectJumpListeners();
        InitSettingsPanel();
        ReserveMenus();
        _winSequence = GameOverState(true);
        _loseSequence = GameOverState(false);
        _gameOver = ReadyRoutine();
        Wait(ref _winWait, DelayBeforeWinJump);
        Wait(ref _nextLevelWait, NextLevelDelay);
        Wait(ref _loseWait, DelayBeforeLoseJump);
        OnLoadEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        UnwireSettingsPanel();
        foreach (var (button, handler) in _installed)
        {
            if (button)
                button.OnClick.RemoveListener(handler);
        }
        _installed.Clear();
    }

    /// <summary>The moment the player starts the run.</summary>
    public void OnStart() => OnStartPlay.Invoke();

    /// <summary>Advances and saves the level number at once, then runs the win sequence.</summary>
    public void OnWin()
    {
        var entry = LevelEntry();
        if (entry is not null)
        {
            entry.Increment();
            DatabaseHolder!.SaveToJson();
            _currentLevel = entry.value;
        }
        _gameOver = StartRoutine(Take(ref _winSequence, true), _gameOver);
    }

    /// <summary>Runs the lose sequence; the level number is unchanged.</summary>
    public void OnLose() => _gameOver = StartRoutine(Take(ref _loseSequence, false), _gameOver);

    // The sequence made ahead, once; a new one after that.
    private IEnumerator Take(ref IEnumerator? made, bool isWin)
    {
        var sequence = made ?? GameOverState(isWin);
        made = null;
        return sequence;
    }

    // The wait kept in kept, made again only when the designer's delay changed.
    private static WaitForSeconds Wait(ref WaitForSeconds? kept, float seconds)
    {
        if (kept is null || kept.Seconds != seconds)
            kept = new WaitForSeconds(seconds);
        return kept;
    }

    /// <summary>The win or lose sequence: event, delay, panel, and for a win the next level.</summary>
    public IEnumerator GameOverState(bool isWin)
    {
        if (isWin)
        {
            OnWinEvent.Invoke();
            yield return Wait(ref _winWait, DelayBeforeWinJump);
            if (!ShowMenuNamed(OnWinMenuName, "win"))
                yield break;
            if (!AutoAdvanceOnWin)
                yield break;
            yield return Wait(ref _nextLevelWait, NextLevelDelay);
            SetAndLoad(_currentLevel, false);
        }
        else
        {
            OnLoseEvent.Invoke();
            yield return Wait(ref _loseWait, DelayBeforeLoseJump);
            ShowMenuNamed(OnLoseMenuName, "lose");
        }
    }

    public void LoadNext() => SetAndLoad(_currentLevel + 1, true);

    public void LoadPrev() => SetAndLoad(Math.Max(_currentLevel - 1, 1), true);

    /// <summary>Loads level <paramref name="value"/> and stores it; values below 2 are level 1.</summary>
    public void LoadLevel(int value) => SetAndLoad(value < 2 ? 1 : value, true);

    public void RestartCurrent() => SetAndLoad(_currentLevel, false);

    private void InitLevels()
    {
        if (LevelStoreType == LevelStoringType.None)
            return;
        if (!DatabaseHolder)
        {
            Log.Warning("[LevelController] DatabaseHolder is null, Level Controller Disabled.");
            return;
        }
        var entry = DatabaseHolder.Get<IntData>(LevelDataName);
        if (entry is null)
        {
            Log.Error("[LevelController] IntData '" + LevelDataName + "' not found in DB.");
            return;
        }
        int level = entry.value < 2 ? 1 : entry.value;
        _currentLevel = level;
        Loading(level);
    }

    private IntData? LevelEntry() => DatabaseHolder ? DatabaseHolder.Get<IntData>(LevelDataName) : null;
}
