using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A simple CPU particle effect: particles are born at the object (inside a sphere of
/// <see cref="ShapeRadius"/>), fly out in a cone around its up axis, fall with
/// <see cref="Gravity"/>, shrink or grow and change colour from start to end over their life,
/// and die. A cycle lasts <see cref="Duration"/> seconds, with a steady emission rate and
/// bursts at set times; a looping effect starts the next cycle at once. Particles live in world
/// space (they stay where they were born when the object moves). Front ends draw
/// <see cref="Particles"/> as small shapes of <see cref="Mesh"/>, each its size and colour.
/// Random draws come from the world's seeded source.
/// </summary>
public sealed class ParticleEffect : Behaviour, IRegistryEntry
{
    // Where it stands in the render registry's list, or -1.
    private int _registryIndex = -1;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Play each time the effect starts running.</summary>
    public bool PlayOnAwake = true;
    public bool Looping;
    public float Duration = 1f;
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public int MaxParticles = 500;

    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 2f, SpeedMax = 4f;
    public float SizeMin = 0.1f, SizeMax = 0.2f;

    /// <summary>Size at death as a fraction of the size at birth.</summary>
    public float EndSizeFactor = 0.2f;

    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Half-angle of the emission cone around the object's up axis, degrees (180 goes every way).</summary>
    public float ConeAngle = 30f;

    public float ShapeRadius;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity = 9.81f;

    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>Destroy the object once a non-looping effect has finished and its particles died.</summary>
    public bool DestroyWhenFinished;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;

    /// <summary>The live particles (the first <see cref="ParticleCount"/> of the span).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Playing: emitting or, after a non-looping cycle, waiting for its particles to die. Stop ends it at once.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Starts a cycle from its beginning (the particles already out live on).</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; the particles out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
            _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || _count >= MaxParticles)
            return;
        var random = GameObject.World.Random;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        // The same for every particle of the call: a crowd's losses start thousands of bursts in one frame.
        bool turned = t.Up != Vector3.UnitY || rotation != Quaternion.Identity;
        float cosAngle = MathF.Cos(GameMath.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
        for (int i = 0; i < count; i++)
        {
            if (_count >= MaxParticles)
                return;
            if (_count == _particles.Length)
                Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
            var direction = ConeDirection(random, cosAngle, turned, rotation);
            float size = random.Range(SizeMin, SizeMax);
            _particles[_count++] = new Particle
            {
                Position = origin + (ShapeRadius > 0f ? random.InsideUnitSphere * ShapeRadius : Vector3.Zero),
                Velocity = direction * random.Range(SpeedMin, SpeedMax),
                Lifetime = MathF.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax)),
                StartSize = size,
                Size = size,
                Color = StartColor,
            };
        }
    }

    /// <summary>Advances the particles and the emission by <paramref name="deltaTime"/> seconds (the frame does this).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        var gravity = new Vector3(0f, -Gravity * deltaTime, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            float a = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * a);
            p.Color = Color.LerpUnclamped(StartColor, EndColor, a);
        }
        if (_emitting)
            AdvanceEmission(deltaTime);
        else if (_playing && _count == 0)
            _playing = false;
        if (!_playing && _count == 0 && DestroyWhenFinished && !Looping)
            Destroy(GameObject);
    }

    // Room for as many particles as the settings can have alive at once, made when the effect
    // is created, so that playing it later (a burst at a win, a steady stream) allocates nothing.
    protected override void Awake()
    {
        int bursts = 0;
        foreach (var b in Bursts)
            bursts += Math.Max(0, b.Count);
        float lifetime = MathF.Max(LifetimeMin, LifetimeMax);
        int cycles = Looping ? (int)MathF.Ceiling(lifetime / MathF.Max(Duration, 1e-3f)) + 1 : 1;
        double peak = Math.Ceiling(Math.Max(0f, EmissionRate) * (double)lifetime) + 1 + (double)bursts * cycles;
        int room = (int)Math.Min(Math.Max(0, MaxParticles), peak);
        if (room > _particles.Length)
            _particles = new Particle[room];
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update() => Simulate(GameObject.World.Time.DeltaTime);

    protected override void OnDisable() => Stop(clear: true);

    private void AdvanceEmission(float deltaTime)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float left = deltaTime;
        while (left > 0f && _emitting)
        {
            float step = MathF.Min(left, duration - _cycleTime);
            _emitCarry += EmissionRate * step;
            int whole = (int)_emitCarry;
            _emitCarry -= whole;
            Emit(whole);
            _cycleTime += step;
            left -= step;
            EmitDueBursts();
            if (_cycleTime >= duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else
                    _emitting = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        // Bursts are taken in time order; designers list them so.
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime)
            Emit(Bursts[_nextBurst++].Count);
    }

    private static Vector3 ConeDirection(RandomSource random, float cosAngle, bool turned, Quaternion rotation)
    {
        // Uniform over the spherical cap: cos of the polar angle is uniform between cos(angle) and 1.
        float cosTheta = 1f - random.Value * (1f - cosAngle);
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.Value * 2f * MathF.PI;
        var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        return turned ? Vector3.Transform(local, rotation) : local;
    }

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetParticlesRunning(this, running);
}
