using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// A gate on the road. Its operation text (+10, x2, -5, ÷3, +2k) is applied by a passing
/// character to one of its own values through <see cref="Calculation(float)"/>; the gate
/// itself only computes, shows its model and post, and reacts: it is taken once, locks its
/// paired gate, and can be upgraded by hits of accepted objects.
/// </summary>
public class PAVO_Gate : Behaviour
{
    public const string UpgradeFailedMessage = "Gate Value Upgrade faild, Seems Gate text is not a number or not starts with a sign";
    public const string TrueText = GateOperation.TrueText;
    public const string FalseText = GateOperation.FalseText;
    public const string CharacterTag = "Character";
    /// <summary>Copies of each effect of taking a gate kept ready in the gate's scene: a row of coins is taken faster than their bursts end.</summary>
    public const int GateEffectsReserved = 8;

    /// <summary>Set once the gate (or its paired gate) has been taken.</summary>
    public bool IsCollected;
    public GateType Type = GateType.Health;
    /// <summary>Scales the amount of "+" and "-" operations only.</summary>
    [DesignerRange(0)] public float AmountRescale = 1f;
    public string GateText = "";
    /// <summary>The post leaves out a leading "+".</summary>
    public bool HidePositiveSign;
    /// <summary>Database holding the entry a currency gate adds to.</summary>
    public PAVO_Database? CurrencyDataHolder;
    public string CurrencyName = "";
    /// <summary>Arithmetic and <see cref="GetSign"/> read <see cref="OutputText"/> instead of <see cref="GateText"/>.</summary>
    public bool EnableFixedOutput;
    /// <summary>The model choice reads <see cref="OutputText"/> instead of <see cref="GateText"/>.</summary>
    public bool FixedOutputControlGates;
    public string OutputText = "";
    public GameObject? PositiveModel;
    public GameObject? NegativeModel;
    public GameObject? CustomModel;
    /// <summary>Shows <see cref="GateText"/>.</summary>
    public Text? GatePost;
    /// <summary>Shows <see cref="OutputText"/>.</summary>
    public Text? FixedOutputText;
    public bool EnableUpgrade;
    public LayerMask TriggerLayers;
    public string[]? TriggerTags;
    public float IncreaseAmount;
    [DesignerRange(0)] public float IncreaseCooldown;
    public bool DestroyColliderOnHit = true;
    public GameEvent OnZeroEvent = new();
    public GameObject? OnZeroEventSpawn;
    public Vector3 SpawnOffset;
    public PAVO_Gate? PairedGate;
    public ClipPlayer? Animation;
    public string OnUpgradeAnimation = "";
    public string OnCollectAnimation = "";
    public GameObject? OnCollectSpawn;
    [DesignerRange(0)] public float HitTime;
    [DesignerRange(0)] public float MaxHight;

    private GameObject? _activeModel;
    private float _cooldown;

    /// <summary>The model made active by the last model choice.</summary>
    public GameObject? ActiveModel => _activeModel;

    /// <summary>Upgrade cooldown left, in seconds (below zero once it has run out).</summary>
    public float Cooldown => _cooldown;

    /// <summary>The text the arithmetic reads.</summary>
    public string OperationText => (EnableFixedOutput ? OutputText : GateText) ?? "";

    protected override void Awake() => Validate();

    // The effects of taking the gate wait ready, so that taking it makes no new objects.
    protected override void Start()
    {
        if (OnCollectSpawn || OnZeroEventSpawn)
        {
            var copies = TimedCopies.For(this);
            copies.Reserve(OnCollectSpawn, GateEffectsReserved);
            copies.Reserve(OnZeroEventSpawn, GateEffectsReserved);
        }
    }

    protected override void Update() => _cooldown -= Time.DeltaTime;

    /// <summary>Applies the operation to <paramref name="score"/>; the first call also takes the gate.</summary>
    public float Calculation(float score)
    {
        var op = GateOperation.Parse(OperationText);
        if (!IsCollected)
            Take(op, addCurrency: false);
        return op.Apply(score, AmountRescale);
    }

    /// <summary>
    /// Takes the gate on the first call (adding to the currency entry for a currency gate) and
    /// returns the signed amount of the operation.
    /// </summary>
    public float Calculation()
    {
        var op = GateOperation.Parse(OperationText);
        if (!IsCollected)
            Take(op, addCurrency: true);
        return op.SignedAmount(AmountRescale);
    }

    public GateSign GetSign() => GateOperation.SignOf(OperationText);

    public void DestroyGate() => Destroy(GameObject);

    /// <summary>
    /// Opens a taken gate again, as a spawner's pool does when it brings the object back (this
    /// is the name of the message the pool sends): not collected, its volume on, its model shown.
    /// </summary>
    public void OnReusedFromPool()
    {
        IsCollected = false;
        _cooldown = 0f;
        var volume = GetComponent<Volume>();
        if (volume is not null)
            volume.Enabled = true;
        Validate();
    }

    /// <summary>Flies in an arc onto the object tagged "Character".</summary>
    public void JumpToward()
    {
        var mover = GameObject.AddComponent<Projectile_Movement>();
        mover.UseGravityAtEnd = false;
        mover.HitTime = HitTime;
        mover.MaxHeight = MaxHight + Transform.Position.Y;
        mover.RandomRotationSpeed = 0f;
        mover.Activate(GameObject.FindWithTag(CharacterTag));
    }

    /// <summary>Chooses the model from the text and rewrites both labels.</summary>
    public void Validate()
    {
        if (PositiveModel)
            PositiveModel.SetActive(false);
        if (NegativeModel)
            NegativeModel.SetActive(false);
        if (CustomModel)
            CustomModel.SetActive(false);

        var looks = GateOperation.LooksFavourable(FixedOutputControlGates ? OutputText : GateText);
        GameObject? chosen = null;
        if (NegativeModel && looks == false)
            chosen = NegativeModel;
        else if (PositiveModel)
        {
            if (looks == true)
                chosen = PositiveModel;
            else if (CustomModel)
                chosen = CustomModel;
        }
        else if (CustomModel)
            chosen = CustomModel;
        if (chosen is not null)
        {
            chosen.SetActive(true);
            _activeModel = chosen;
        }
        WritePost();
        WriteFixedOutputLabel();
    }

    /// <summary>The post's text: <see cref="GateText"/>, without a leading "+" when <see cref="HidePositiveSign"/>.</summary>
    public string PostText
    {
        get
        {
            string text = GateText ?? "";
            return HidePositiveSign && text.StartsWith(GateOperation.PlusChar) ? text[1..] : text;
        }
    }

    protected override void OnTriggerEnter(Volume other) => Hit(other.GameObject);

    /// <summary>An object reached the gate's volume: an accepted one upgrades the number.</summary>
    internal void Hit(GameObject other)
    {
        if (IsCollected || !EnableUpgrade)
            return;
        if (!ContactFilter.Accepts(other, TriggerTags, TriggerLayers))
            return;
        if (DestroyColliderOnHit)
            Destroy(other);
        if (_cooldown > 0f)
            return;
        if (!GateOperation.TryParseUpgradable(GateText, out var sign, out float v))
        {
            Log.Warning(UpgradeFailedMessage);
            return;
        }
        _cooldown = IncreaseCooldown;

        // A hit makes a bad gate less bad and a good gate better.
        float n = Upgraded(v, IncreaseAmount, lessBad: GateOperation.IsUnfavourable(sign));
        if (n <= 0f)
        {
            GateText = GateOperation.CharOf(GateOperation.Opposite(sign)) + (n == 0f ? "0" : GateOperation.FormatNumber(n));
            OnZeroEvent.Invoke();
            SpawnForSeconds(OnZeroEventSpawn, Transform.Position + SpawnOffset, 5f);
            Validate();
        }
        else
            GateText = GateOperation.CharOf(sign) + GateOperation.FormatNumber(n);
        WritePost();
        PlayClip(OnUpgradeAnimation);
    }

    // In decimal, the numbers the designer wrote (0.3 and 0.1), so 0.3 - 0.1 is 0.2 rather
    // than the float sum 0.20000002, and three steps of 0.1 from 0.3 reach exactly 0.
    private static float Upgraded(float v, float amount, bool lessBad)
    {
        const float DecimalRange = 7.9e27f;
        if (!float.IsFinite(v) || !float.IsFinite(amount) || MathF.Abs(v) > DecimalRange || MathF.Abs(amount) > DecimalRange)
            return lessBad ? v - amount : v + amount;
        decimal n = lessBad ? (decimal)v - (decimal)amount : (decimal)v + (decimal)amount;
        return (float)n;
    }

    private void Take(GateOperation op, bool addCurrency)
    {
        PlayClip(OnCollectAnimation);
        if (PairedGate)
        {
            PairedGate.IsCollected = true;
            PairedGate.PlayPairedCollectClip(OnCollectAnimation);
        }
        var volume = GetComponent<Volume>();
        if (volume is not null)
            volume.Enabled = false;
        SpawnForSeconds(OnCollectSpawn, Transform.Position, 5f);
        PlayCollectSound();
        if (addCurrency && Type == GateType.Currency)
            AddCurrency(op);
        IsCollected = true;
    }

    private void WritePost()
    {
        if (GatePost)
            GatePost.Value = PostText;
    }

    private void WriteFixedOutputLabel()
    {
        if (FixedOutputText)
            FixedOutputText.Value = OutputText ?? "";
    }

    private void PlayClip(string clip)
    {
        if (Animation && !string.IsNullOrEmpty(clip))
            Animation.Play(clip);
    }

    /// <summary>Plays the taken gate's collect clip on this, its paired gate, if this gate has a collect clip of its own.</summary>
    private void PlayPairedCollectClip(string clip)
    {
        if (Animation && !string.IsNullOrEmpty(OnCollectAnimation))
            Animation.Play(clip);
    }

    private void PlayCollectSound()
    {
        if (!_activeModel || !_activeModel.ActiveInHierarchy)
            return;
        _activeModel.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>A currency gate adds the bare number after its sign, whatever the sign and without the k multiplier.</summary>
    private void AddCurrency(GateOperation op)
    {
        var entry = CurrencyDataHolder ? CurrencyDataHolder.Get<IntData>(CurrencyName) : null;
        if (entry is null)
        {
            Log.Warning($"[PAVO_Gate] '{Name}' has no currency entry named '{CurrencyName}'; nothing was added.");
            return;
        }
        entry.Add(GateOperation.Truncate(op.Number));
    }

    private void SpawnForSeconds(GameObject? template, Vector3 position, float seconds)
    {
        if (!template)
            return;
        TimedCopies.For(this).Show(template!, position, Quaternion.Identity, seconds);
    }
}
