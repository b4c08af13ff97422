using System.Collections;
using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// A small world-space bar above a character: a moving bar that slides left as health drops,
/// a trailing bar that follows it, an optional number, floating damage and healing numbers, a
/// clip while health is low, and optionally hidden until health changes, then fading in,
/// holding and fading out.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>Seconds a floating number stays before it goes (sooner when it ends by itself).</summary>
    public const float NumberLifetime = 5f;
    /// <summary>
    /// Copies of each floating number kept ready in the bar's scene, as many as are kept: a
    /// crowd of twenty shooters firing into one fight shows more than 32 at once.
    /// </summary>
    public const int NumbersReserved = TimedCopies.Limit;

    public bool AutomaticallyLookAtCamera;
    public float MaxHealth;
    public float Health;
    /// <summary>Local x distance the moving bar slides between full and empty.</summary>
    public float ZeroPoint;
    public Transform? MovingBar;
    public Transform? DynamicBar;
    public float DynamicBarSpeed = 5f;
    public Text? HealthText;
    /// <summary>Each plays its default clip at every health change.</summary>
    public List<ClipPlayer> OnUpdateAnimations = new();
    public GameObject? SpawndDamageText;
    public GameObject? SpawndHealingText;
    public Vector3 SpawndTextOffsetA;
    public Vector3 SpawndTextOffsetB;
    public ClipPlayer? AnimationOnLowHealth;
    /// <summary>Low-health threshold in percent of <see cref="MaxHealth"/>.</summary>
    public float LowHealthRange;
    /// <summary>Invisible until health changes, then fade in, hold and fade out.</summary>
    public bool EnableHide;
    public float displayTime = 1f;
    public float fadeInSpeed = 2f;
    public float fadeOutSpeed = 2f;
    /// <summary>Each fade starts from fully transparent.</summary>
    public bool resetAlphaOnStart = true;

    private readonly List<Image> _images = new();
    private readonly List<float> _originalAlphas = new();
    private bool _isAnimating;
    private Routine? _currentAnimation;
    private float _remainingDisplayTime;
    private Vector3 _startBarPos;

    public bool IsAnimating => _isAnimating;

    public float RemainingDisplayTime => _remainingDisplayTime;

    // Captured when the object is created, so that a damage component starting first can
    // already reset the bar to its own resting place.
    protected override void Awake()
    {
        if (MovingBar)
            _startBarPos = MovingBar.LocalPosition;
        GetComponentsInChildren(includeInactive: true, _images);
        foreach (var image in _images)
        {
            _originalAlphas.Add(image.Color.A);
            if (EnableHide)
                image.SetAlpha(0f);
        }
    }

    protected override void Start()
    {
        if (SpawndDamageText || SpawndHealingText)
        {
            var copies = TimedCopies.For(this);
            copies.Reserve(SpawndDamageText, NumbersReserved);
            copies.Reserve(SpawndHealingText, NumbersReserved);
        }
        if (AutomaticallyLookAtCamera && Camera.Main is { } camera)
            Transform.Rotation = camera.Transform.Rotation;
    }

    protected override void Update()
    {
        if (!DynamicBar || !MovingBar)
            return;
        float step = Time.DeltaTime * DynamicBarSpeed * ZeroPoint / 30f;
        DynamicBar.LocalPosition = GameMath.MoveTowards(DynamicBar.LocalPosition, MovingBar.LocalPosition, step);
    }

    public void UpdateHealth(float newValue)
    {
        float ox = GameRandom.Range(SpawndTextOffsetA.X, SpawndTextOffsetB.X);
        float oy = GameRandom.Range(SpawndTextOffsetA.Y, SpawndTextOffsetB.Y);
        float oz = GameRandom.Range(SpawndTextOffsetA.Z, SpawndTextOffsetB.Z);
        if (newValue < 0f)
            newValue = 0f;

        GameObject? template = null;
        float low = LowHealthRange / 100f;
        if (newValue < Health)
        {
            if (newValue / MaxHealth < low && AnimationOnLowHealth)
                AnimationOnLowHealth.Play();
            template = SpawndDamageText;
        }
        else if (newValue > Health)
        {
            if (newValue / MaxHealth > low && AnimationOnLowHealth)
                AnimationOnLowHealth.Stop();
            template = SpawndHealingText;
        }
        if (template)
            SpawnFloatingNumber(template, MathF.Abs(Health - newValue), ox, oy, oz);

        if (EnableHide)
            PlayFadeAnimation();
        Health = newValue;
        if (MovingBar)
        {
            var p = MovingBar.LocalPosition;
            MovingBar.LocalPosition = p with { X = BarX() };
        }
        if (HealthText)
            HealthText.Value = DecimalText.Shortest(Health);
        foreach (var clips in OnUpdateAnimations)
        {
            if (clips)
                clips.Play();
        }
    }

    /// <summary>Sets both the maximum and health, and puts both bars back where they rest.</summary>
    public void ResetMaxHealth(float newValue)
    {
        Health = MaxHealth = newValue;
        // The numbers the bar and its floating texts show as the health runs down.
        if (HealthText || SpawndDamageText || SpawndHealingText)
            DecimalText.Prepare(MaxHealth);
        if (HealthText)
            HealthText.Value = DecimalText.Shortest(Health);
        if (DynamicBar)
            DynamicBar.LocalPosition = _startBarPos;
        if (MovingBar)
            MovingBar.LocalPosition = _startBarPos;
    }

    /// <summary>Starts the fade in, hold and fade out; while fully visible, only the hold starts over.</summary>
    public void PlayFadeAnimation()
    {
        if (_isAnimating && GetCurrentAlpha() >= 0.99f)
        {
            _remainingDisplayTime = displayTime;
            return;
        }
        if (_isAnimating)
            StopRoutine(_currentAnimation);
        // An inactive bar (hidden by a killing hit) runs no routines.
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            _isAnimating = false;
            return;
        }
        _currentAnimation = StartRoutine(Fade());
    }

    public void StopAnimation(bool resetAlpha)
    {
        if (_isAnimating)
        {
            StopRoutine(_currentAnimation);
            _isAnimating = false;
        }
        if (resetAlpha)
            ResetToOriginalAlpha();
    }

    public void ResetToOriginalAlpha()
    {
        for (int i = 0; i < _images.Count && i < _originalAlphas.Count; i++)
        {
            if (_images[i])
                _images[i].SetAlpha(_originalAlphas[i]);
        }
    }

    /// <summary>The mean alpha of the bar's images (destroyed ones count as 0).</summary>
    public float GetCurrentAlpha()
    {
        if (_images.Count == 0)
            return 0f;
        float sum = 0f;
        foreach (var image in _images)
        {
            if (image)
                sum += image.Color.A;
        }
        return sum / _images.Count;
    }

    private void SetImagesAlpha(float alpha)
    {
        foreach (var image in _images)
        {
            if (image)
                image.SetAlpha(alpha);
        }
    }

    private IEnumerator Fade()
    {
        _isAnimating = true;
        _remainingDisplayTime = displayTime;
        if (resetAlphaOnStart)
            SetImagesAlpha(0f);
        float a = GetCurrentAlpha();
        while (a < 1f)
        {
            a = GameMath.Clamp(a + fadeInSpeed * Time.DeltaTime, 0f, 1f);
            SetImagesAlpha(a);
            yield return null;
        }
        while (_remainingDisplayTime > 0f)
        {
            _remainingDisplayTime -= Time.DeltaTime;
            yield return null;
        }
        while (a > 0f)
        {
            a = GameMath.Clamp(a - fadeOutSpeed * Time.DeltaTime, 0f, 1f);
            SetImagesAlpha(a);
            yield return null;
        }
        _isAnimating = false;
    }

    /// <summary>0 at full health, −<see cref="ZeroPoint"/> when empty. A bar without a maximum shows empty or full.</summary>
    private float BarX()
    {
        if (!(MaxHealth > 0f))
            return Health > 0f ? 0f : -ZeroPoint;
        return -ZeroPoint * (MaxHealth - Health) / MaxHealth;
    }

    private void SpawnFloatingNumber(GameObject template, float amount, float ox, float oy, float oz)
    {
        var rotation = Camera.Main is { } camera ? camera.Transform.Rotation : Quaternion.Identity;
        var copy = TimedCopies.For(this).Show(template, Transform.Position + new Vector3(0f, oy, 0f), rotation, NumberLifetime);
        var t = copy.Transform;
        t.Position += t.Right * ox + t.Forward * oz;
        var label = copy.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
            label.Value = DecimalText.Shortest(amount);
    }
}
