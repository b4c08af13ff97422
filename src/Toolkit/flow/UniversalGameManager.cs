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

    /// <summary>The level number this manager works with, 1-based.</summary>
    public int CurrentLevel => _currentLevel;

    protected override void Awake()
    {
        UpdatePaused = true;
        InitLevels();
    }

    protected override void Start()
    {
        if (UseMenuJump)
            BindObjectJumpListeners();
        InitSettingsPanel();
        ReserveMenus();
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
        if (!CanRunSequence())
            return;
        OnWinEvent.Invoke();
        WaitFor(OverStep.WinPanel, DelayBeforeWinJump);
    }

    /// <summary>Runs the lose sequence; the level number is unchanged.</summary>
    public void OnLose()
    {
        if (!CanRunSequence())
            return;
        OnLoseEvent.Invoke();
        WaitFor(OverStep.LosePanel, DelayBeforeLoseJump);
    }

    // The win or lose sequence (event, delay, panel, and for a win the next level) runs in
    // Update, paused while none waits, so that a level's end allocates nothing: the step it
    // waits to take, due at this game time and not before the frame after the one that set it
    // (as a routine's wait would resume). A later outcome takes over from an earlier one.
    private OverStep _overStep;
    private double _overAt;
    private int _overAfterFrame;

    private enum OverStep { None, WinPanel, NextLevel, LosePanel }

    protected override void Update()
    {
        if (_overStep == OverStep.None)
        {
            UpdatePaused = true;
            return;
        }
        var time = GameObject.World.Time;
        if (time.FrameCount <= _overAfterFrame || time.TimeAsDouble < _overAt)
            return;
        var step = _overStep;
        EndWait();
        switch (step)
        {
            case OverStep.WinPanel:
                if (ShowMenuNamed(OnWinMenuName, "win") && AutoAdvanceOnWin)
                    WaitFor(OverStep.NextLevel, NextLevelDelay);
                break;
            case OverStep.NextLevel:
                SetAndLoad(_currentLevel, false);
                break;
            case OverStep.LosePanel:
                ShowMenuNamed(OnLoseMenuName, "lose");
                break;
        }
    }

    // A sequence that ends with its manager (switched off or gone) is not picked up again.
    protected override void OnDisable() => EndWait();

    private bool CanRunSequence()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed)
            return true;
        Log.Warning($"[LevelController] '{Name}' is switched off; the level's end sequence does not run.");
        return false;
    }

    private void WaitFor(OverStep step, float seconds)
    {
        // The event may have switched the manager off; then nothing follows, as before.
        if (!IsActiveAndEnabled || IsDestroyed)
            return;
        var time = GameObject.World.Time;
        _overStep = step;
        _overAt = time.TimeAsDouble + seconds;
        _overAfterFrame = time.FrameCount;
        UpdatePaused = false;
    }

    private void EndWait()
    {
        _overStep = OverStep.None;
        UpdatePaused = true;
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
