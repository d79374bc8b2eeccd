// ParticleSystem: short-lived points simulated on game time in the component update and drawn by the
// backend as camera-facing quads. Emission is by bursts at set times, a rate per second and a rate per
// unit travelled (trails); each particle gets a lifetime, speed, size, rotation and colour drawn from
// its ranges, then moves under gravity and drag while size and colour follow their curves over its
// life. Play, Stop and Reset act on child systems too, so one effect can be several layers.
// The particle buffer is allocated once (MaxParticles); the steady state allocates nothing. Random
// draws come from the system's own generator so effects never shift the game's random sequence.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Rendering;

/// <summary>A float drawn uniformly between two bounds.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>How the backend draws each particle.</summary>
public enum ParticleLook
{
    /// <summary>A soft round puff (smoke, dust, splash mist).</summary>
    Soft,

    /// <summary>A solid round blob (blood, water drops).</summary>
    Blob,

    /// <summary>A hard-edged square chip (rock splinters, wood).</summary>
    Chip,

    /// <summary>A streak stretched along its velocity (sparks).</summary>
    Spark,
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

public sealed class ParticleSystem : Component, IPrewarmed
{
    public const float Gravity = 9.81f;

    private static readonly List<ParticleSystem> _scratch = [];

    [NotCopied]
    private Particle[] _particles = [];

    [NotCopied]
    private int _count;

    [NotCopied]
    private float _time;

    [NotCopied]
    private int _nextBurst;

    [NotCopied]
    private float _rateDebt;

    [NotCopied]
    private float _distanceDebt;

    [NotCopied]
    private Vector3 _lastPosition;

    [NotCopied]
    private uint _rng;

    [NotCopied]
    internal int RegistryIndex = -1;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing each time the object is enabled (pooled effects replay on spawn).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = new(1f, 1f);

    public ParticleRange StartSpeed { get; set; } = new(2f, 2f);

    public ParticleRange StartSize { get; set; } = new(0.5f, 0.5f);

    /// <summary>Start rotation in degrees.</summary>
    public ParticleRange StartRotation { get; set; } = new(0f, 360f);

    /// <summary>Spin in degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = new(0f, 0f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Each particle's colour is drawn between StartColor and this.</summary>
    public Color StartColorAlt { get; set; } = Color.White;

    public bool RandomBetweenColors { get; set; }

    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles start anywhere inside a ball of this radius.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>The emission direction in the object's axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the emission cone around Direction; 180 emits all round.</summary>
    public float SpreadAngle { get; set; } = 25f;

    public float RateOverTime { get; set; }

    /// <summary>Particles per world unit the object travels (smoke trails).</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Bursts in order of time within the cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Size multiplier over the normalised age; null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over the normalised age; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Live particles stay where they were emitted when the object moves (trails).</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleLook Look { get; set; } = ParticleLook.Soft;

    /// <summary>Brightness added regardless of the sun: 0 shades particles like the scene, 1 glows.</summary>
    public float Emission { get; set; }

    /// <summary>Draw order among particle systems; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Seeds the system's generator; 0 derives one from the object's name.</summary>
    public uint Seed { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while any particle still lives.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the start of a cycle (this system and the ones below it).</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear)
            ForEach(withChildren, static p => p.StopSelf(true));
        else
            ForEach(withChildren, static p => p.StopSelf(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Back to the state before the first play: not emitting, no particles, time 0.</summary>
    public void Reset(bool withChildren = true) => ForEach(withChildren, static p => p.ResetSelf());

    /// <summary>Emits <paramref name="count"/> particles at once (beyond MaxParticles they are dropped).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = ScaleFactor();
        for (var i = 0; i < count && _count < _particles.Length; i++)
            Spawn(origin, rotation, scale);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        EnsureBuffer();
        Age(dt);
        if (IsPlaying)
            EmitFor(dt);
    }

    /// <summary>A copy made ahead of play takes its particle buffer now rather than at its first spawn.</summary>
    public void Prewarm() => EnsureBuffer();

    protected internal override void OnCreate()
    {
        EnsureBuffer();
        _rng = Seed != 0 ? Seed : (uint)StableHash(Name) | 1u;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        _lastPosition = Transform.Position;
        if (PlayOnEnable)
        {
            ResetSelf();
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void OnUpdate() => Simulate(Core.Time.DeltaTime);

    private void PlaySelf()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            if (_time >= Duration)
                Rewind();
            _lastPosition = Transform.Position;
        }
    }

    private void StopSelf(bool clear)
    {
        IsPlaying = false;
        if (clear)
            _count = 0;
    }

    private void ResetSelf()
    {
        IsPlaying = false;
        _count = 0;
        Rewind();
    }

    private void Rewind()
    {
        _time = 0f;
        _nextBurst = 0;
        _rateDebt = 0f;
        _distanceDebt = 0f;
        if (RegistryIndex >= 0 || IsActiveAndEnabled)
            _lastPosition = Transform.Position;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        // Nested effects are rare and small; the scratch list keeps this allocation-free.
        var start = _scratch.Count;
        SceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
        for (var i = start; i < _scratch.Count; i++)
            action(_scratch[i]);
        _scratch.RemoveRange(start, _scratch.Count - start);
    }

    private void EnsureBuffer()
    {
        var max = Math.Max(1, MaxParticles);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            _count = Math.Min(_count, max);
            Array.Copy(_particles, next, Math.Min(_particles.Length, _count));
            _particles = next;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for drawing soft puffs.
                _particles[i] = _particles[_count - 1];
                _count--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = ScaleFactor();
        var start = _time;
        var end = _time + dt;

        while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time < end)
        {
            for (var k = 0; k < Bursts[_nextBurst].Count && _count < _particles.Length; k++)
                Spawn(origin, rotation, scale);
            _nextBurst++;
        }

        if (RateOverTime > 0f)
        {
            _rateDebt += RateOverTime * dt;
            while (_rateDebt >= 1f)
            {
                _rateDebt -= 1f;
                if (_count < _particles.Length)
                    Spawn(origin, rotation, scale);
            }
        }

        if (RateOverDistance > 0f)
        {
            var travelled = Vector3.Distance(origin, _lastPosition);
            _distanceDebt += travelled * RateOverDistance;
            var from = _lastPosition;
            var n = (int)_distanceDebt;
            for (var k = 0; k < n; k++)
            {
                // Spread the trail's particles along the path travelled this frame.
                var at = Vector3.Lerp(from, origin, (k + 1f) / n);
                if (_count < _particles.Length)
                    Spawn(at, rotation, scale);
            }
            _distanceDebt -= n;
        }
        _lastPosition = origin;

        _time = end;
        // A cycle of n frames ends on its n-th frame even when float sums fall a hair short.
        if (_time >= Duration - 1e-5f)
        {
            if (Looping)
            {
                _time -= Duration;
                _nextBurst = 0;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation, float scale)
    {
        ref var p = ref _particles[_count++];
        var dir = ConeDirection();
        var worldDir = Vector3.Transform(dir, rotation);
        var offset = ShapeRadius > 0f ? InsideBall() * ShapeRadius * scale : Vector3.Zero;
        p.Position = WorldSpace ? origin + offset : offset;
        p.Velocity = (WorldSpace ? worldDir : dir) * StartSpeed.Lerp(Next()) * scale;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next()));
        p.Age = 0f;
        p.StartSize = StartSize.Lerp(Next()) * scale;
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
        p.Rotation = StartRotation.Lerp(Next());
        p.AngularVelocity = AngularVelocity.Lerp(Next());
        p.Color = RandomBetweenColors ? Color.Lerp(StartColor, StartColorAlt, Next()) : StartColor;
    }

    /// <summary>The colour of a live particle now: its start colour times the colour over its life.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.Color : p.Color * ColorOverLifetime.Evaluate(p.NormalizedAge);

    private Vector3 ConeDirection()
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * Rotations.Deg2Rad;
        // Uniform over the spherical cap around the axis.
        var cosMax = MathF.Cos(spread);
        var z = 1f - Next() * (1f - cosMax);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var phi = Next() * MathF.Tau;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var turn = Rotations.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Vector3.Transform(local, turn);
    }

    private Vector3 InsideBall()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    private float ScaleFactor()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private float Next()
    {
        // xorshift32: tiny, allocation-free and independent of the game's generator.
        var x = _rng == 0 ? 0x9E3779B9u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static int StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s)
            h = (h ^ ch) * 16777619u;
        return (int)h;
    }
}
