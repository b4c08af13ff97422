using System.Collections;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// The boot scene's loader: fills its bar over <see cref="loadDuration"/> seconds while the
/// game scene loads in the background, holds the full bar for <see cref="minLoadTime"/>
/// seconds, then lets the game scene replace the boot scene as soon as it has loaded.
/// The bar follows time, slows down when the real load lags behind and never runs ahead of time.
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
        while (timer < loadDuration)
        {
            timer += Pavo.Engine.Time.DeltaTime;
            float t = GameMath.Clamp01(timer / loadDuration);
            float p = GameMath.Clamp01((asyncLoadOp?.Progress ?? 0f) / 0.9f);
            SetProgress(MathF.Min(t, t + (p - t) * 0.3f));
            yield return null;
        }
        SetProgress(1f);
        yield return new WaitForSeconds(minLoadTime);
        if (asyncLoadOp is not null)
            asyncLoadOp.AllowSceneActivation = true;
    }

    /// <summary>Sets the bar and <see cref="currentProgress"/> to <paramref name="progress"/> limited to 0..1.</summary>
    public void SetProgress(float progress)
    {
        currentProgress = GameMath.Clamp01(progress);
        if (loadingBar)
            loadingBar.FillAmount = currentProgress;
    }
}
