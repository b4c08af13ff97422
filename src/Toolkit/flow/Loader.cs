using System.Collections;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// The boot scene's loader: fills its bar over <see cref="loadDuration"/> seconds while the
/// game scene loads in the background, holds the full bar for <see cref="minLoadTime"/>
/// seconds, then lets the game scene replace the boot scene as soon as it has loaded.
/// The bar follows time, slows down when the real load lags behind and never runs ahead of time.
/// When the game gives it work of its own to wait for (<see cref="preparation"/>), the bar fills
/// only once that is done too, and the hold begins then.
/// </summary>
public sealed class Loader : Behaviour
{
    public Image? loadingBar;
    public float loadDuration = 3f;
    public string targetSceneName = "Count";
    public float minLoadTime = 2f;
    [NotSetting] public float currentProgress;
    [NotSetting] public float timer;
    public bool isLoading = true;
    [NotSetting] public SceneLoadOperation? asyncLoadOp;

    /// <summary>
    /// The part done (0 to 1) of the game's own work that the game scene waits for, such as
    /// code readied and memory sorted out while the bar shows; null when there is none. Set by
    /// the game before the loader starts, not in content.
    /// </summary>
    [NotSetting] public Func<float>? preparation;

    protected override void Start()
    {
        if (!loadingBar)
            loadingBar = GetComponent<Image>();
        SetProgress(0f);
        StartRoutine(LoadingRoutine());
    }

    public IEnumerator LoadingRoutine()
    {
        asyncLoadOp = SceneManager.For(GameObject.World).LoadSceneAsync(targetSceneName);
        asyncLoadOp.AllowSceneActivation = false;
        while (timer < loadDuration || Prepared() < 1f)
        {
            timer += Pavo.Engine.Time.DeltaTime;
            float t = GameMath.Clamp01(timer / loadDuration);
            float p = MathF.Min(GameMath.Clamp01((asyncLoadOp?.Progress ?? 0f) / 0.9f), Prepared());
            SetProgress(MathF.Min(t, t + (p - t) * 0.3f));
            yield return null;
        }
        SetProgress(1f);
        yield return new WaitForSeconds(minLoadTime);
        if (asyncLoadOp is not null)
            asyncLoadOp.AllowSceneActivation = true;
    }

    private float Prepared() => preparation is null ? 1f : GameMath.Clamp01(preparation());

    /// <summary>Sets the bar and <see cref="currentProgress"/> to <paramref name="progress"/> limited to 0..1.</summary>
    public void SetProgress(float progress)
    {
        currentProgress = GameMath.Clamp01(progress);
        if (loadingBar)
            loadingBar.FillAmount = currentProgress;
    }
}
