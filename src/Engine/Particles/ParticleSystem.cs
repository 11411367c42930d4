using System.Buffers;
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Where new particles start and which way they fly. Directions are about the object's +Y.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, straight along +Y.</summary>
    Point,
    /// <summary>Anywhere in a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards in every direction.</summary>
    Sphere,
    /// <summary>The upper half of <see cref="Sphere"/>.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ConeAngle"/> of +Y.</summary>
    Cone,
}

/// <summary>What a finished system does to its object; Despawn puts a pooled one back (and destroys one from elsewhere).</summary>
public enum ParticleStopAction { None, Disable, Destroy, Despawn }

public enum ParticleSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>A square lying flat, facing up (puddles, splashes on the floor).</summary>
    Horizontal,
    /// <summary>A small lit cube (debris).</summary>
    Cube,
}

/// <summary>A value picked between two ends for each particle; a single number converts to a constant.</summary>
public struct MinMax
{
    public float Min, Max;
    public MinMax(float min, float max) { Min = min; Max = max; }
    public static implicit operator MinMax(float v) => new(v, v);
    public readonly float Pick(RandomSource rng) => Min == Max ? Min : rng.Range(Min, Max);
    public override readonly string ToString() => FormattableString.Invariant($"{Min}..{Max}");
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Position is in the system's space (local or world, see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Share of its life the particle has lived, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A small CPU emitter: bursts and a steady rate over a cycle of <see cref="Duration"/> seconds, particles with a
/// lifetime, speed, size, colour and gravity. It starts playing when it goes live (<see cref="PlayOnAwake"/>);
/// particles are first emitted in the frame's particle step (after Update), so settings made right after creating
/// the object, <see cref="StartColor"/> included, apply to the first particles. Simulated on game time unless
/// <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private int _nextBurst;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private bool _wasLive;
    private RandomSource? _random;
    internal ParticleSimulation? Simulation { get; private set; }
    internal int SimIndex { get; private set; } = -1;
    int ISlotted.Slot { get => SimIndex; set => SimIndex = value; }

    // ---- main ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world's gravity (9.81 downwards); 0 floats.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Speed lost per second, as a fraction of the speed.</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 256;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleStopAction StopAction { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Seed of this system's own random numbers (effects never draw from the game's generator).</summary>
    public int RandomSeed { get; set; }

    // ---- emission ----
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    // ---- over lifetime ----
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Alpha at the end of a particle's life, as a multiple of its start alpha (0 fades out).</summary>
    public float EndAlphaMultiplier { get; set; } = 1f;

    // ---- rendering ----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Texture of billboards and flat particles, tinted by each particle's colour; none draws plain squares.</summary>
    public string? Texture { get; set; } = TextureLibrary.Dot;

    // ---- state ----
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle (the start delay counts before 0).</summary>
    public float Time => _time;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Colour of a particle now: its start colour with the alpha faded over its life.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.StartColor;
        c.A *= Mathf.LerpUnclamped(1f, EndAlphaMultiplier, p.Progress);
        return c;
    }

    public float SizeOf(in Particle p) => p.StartSize * Mathf.LerpUnclamped(1f, EndSizeMultiplier, p.Progress);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Start a new cycle from the beginning; particles already out live on.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _time = -MathF.Max(StartDelay, 0f);
        _nextBurst = 0;
        _rateCarry = 0f;
        Register();
    }

    /// <summary>Stop emitting; live particles fade out as usual unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emit <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        Register();
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    internal override void OnLiveChanged(bool live)
    {
        _wasLive = live;
        if (live) Register();
        else
        {
            Simulation?.Remove(this);
            _count = 0;
            _playing = false;
        }
    }

    private void Register()
    {
        if (!_wasLive) return;
        Simulation ??= EngineRuntime.Current.GetModule<ParticleSimulation>();
        Simulation.Add(this);
    }

    /// <summary>Advance by <paramref name="dt"/> seconds; true when the system has just finished (stopped, no particles left).</summary>
    internal bool Simulate(float dt)
    {
        if (!_playing && _count == 0) return false;
        if (dt < 0f) dt = 0f;

        float gravity = -9.81f * GravityModifier * dt;
        float drag = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity.Y += gravity;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
        }

        if (_playing && _emitting) EmitOverTime(dt);

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            return true;
        }
        return false;
    }

    private void EmitOverTime(float dt)
    {
        float before = _time;
        _time += dt;
        if (_time < 0f) return;
        float duration = MathF.Max(Duration, 1e-3f);
        float from = MathF.Max(before, 0f);
        // Bursts may be added in any order after Play; each cycle walks them by time.
        if (_nextBurst == 0) SortBursts();
        while (true)
        {
            float to = MathF.Min(_time, duration);
            // Bursts of this cycle whose time has come; a burst at 0 fires in the first step of a cycle.
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= to)
            {
                int n = Bursts[_nextBurst].Count;
                for (int k = 0; k < n; k++) Spawn();
                _nextBurst++;
            }
            if (RateOverTime > 0f)
            {
                _rateCarry += RateOverTime * (to - from);
                int n = (int)_rateCarry;
                _rateCarry -= n;
                for (int k = 0; k < n; k++) Spawn();
            }
            if (_time < duration) return;
            if (!Loop)
            {
                _emitting = false;
                return;
            }
            _time -= duration;
            from = 0f;
            _nextBurst = 0;
        }
    }

    private void SortBursts()
    {
        for (int i = 1; i < Bursts.Count; i++)
            if (Bursts[i].Time < Bursts[i - 1].Time) { Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time)); return; }
    }

    // Buffers come from a shared pool and go back when the system is destroyed: effects made for each death
    // (explosions, puddles) would otherwise allocate theirs afresh every time.
    private void Grow(int size)
    {
        var next = ArrayPool<Particle>.Shared.Rent(size);
        Array.Copy(_particles, next, _count);
        if (_particles.Length > 0) ArrayPool<Particle>.Shared.Return(_particles);
        _particles = next;
    }

    protected override void OnDestroy()
    {
        if (_particles.Length > 0) ArrayPool<Particle>.Shared.Return(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    private void Spawn()
    {
        int max = Math.Max(MaxParticles, 0);
        if (_count >= max) return;
        if (_count == _particles.Length) Grow(Math.Min(max, Math.Max(16, _particles.Length * 2)));
        var rng = _random ??= new RandomSource(unchecked(RandomSeed * 31 + (int)CreationOrder * 7919));

        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Point:
                dir = VectorMath.Up;
                offset = Vector3.Zero;
                break;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomDirection(rng);
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                offset = dir * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            default:
                var disc = rng.InsideUnitCircle;
                offset = new Vector3(disc.X, 0f, disc.Y) * ShapeRadius;
                float tilt = Mathf.Clamp(ConeAngle, 0f, 90f) * Mathf.Deg2Rad;
                // Particles from the rim lean out the most, as from a nozzle.
                var lean = new Vector3(disc.X, 0f, disc.Y) * MathF.Tan(tilt);
                dir = Vector3.Normalize(VectorMath.Up + lean);
                break;
        }

        var t = Transform;
        Vector3 velocity = dir * StartSpeed.Pick(rng);
        Vector3 position = offset;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = t.TransformPoint(offset);
            velocity = t.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime.Pick(rng), 1e-3f),
            StartSize = StartSize.Pick(rng),
            StartColor = StartColor,
        };
    }

    private static Vector3 RandomDirection(RandomSource rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Value * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
