using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A burst of small sprites flying out from the middle of its element, falling and fading (confetti, sparkles
/// on a popup). <see cref="Play"/> starts a burst; runs on real time by default, so it plays while the game is
/// paused. Never catches the pointer.
/// </summary>
public sealed class UiParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[32];
    private int _count;
    private RandomSource? _random;

    public UiParticleEmitter() : base(raycastTarget: false) { }

    public int BurstCount { get; set; } = 18;
    public float Lifetime { get; set; } = 0.9f;
    /// <summary>Each particle lives up to this share longer or shorter.</summary>
    public float LifetimeJitter { get; set; } = 0.3f;
    /// <summary>Canvas units per second.</summary>
    public float SpeedMin { get; set; } = 250f;
    public float SpeedMax { get; set; } = 650f;
    /// <summary>Central direction in degrees (0 right, 90 up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Canvas units per second squared; negative pulls down.</summary>
    public float Gravity { get; set; } = -900f;
    public float StartSize { get; set; } = 30f;
    public float EndSize { get; set; } = 6f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>Degrees per second, random sign.</summary>
    public float SpinSpeed { get; set; } = 240f;
    public Sprite? Sprite { get; set; }
    public bool UseUnscaledTime { get; set; } = true;
    public bool PlayOnEnable { get; set; }
    /// <summary>Seed of the emitter's own random numbers, so bursts repeat exactly.</summary>
    public int Seed { get; set; } = 7;

    public bool IsPlaying => _count > 0;
    public int AliveCount => _count;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Start a burst (added to any still flying).</summary>
    public void Play()
    {
        _random ??= new RandomSource(Seed);
        int n = Math.Max(0, BurstCount);
        if (_count + n > _particles.Length) Array.Resize(ref _particles, Math.Max(_count + n, _particles.Length * 2));
        var rect = RectTransform.Rect;
        var origin = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        for (int i = 0; i < n; i++)
        {
            float angle = (Direction + (_random.Value - 0.5f) * Spread) * Mathf.Deg2Rad;
            float speed = _random.Range(SpeedMin, MathF.Max(SpeedMin, SpeedMax));
            float life = MathF.Max(0.05f, Lifetime * (1f + (_random.Value * 2f - 1f) * LifetimeJitter));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = life,
                Rotation = _random.Value * MathF.Tau,
                Spin = (_random.Value < 0.5f ? -1f : 1f) * SpinSpeed * Mathf.Deg2Rad * (0.5f + _random.Value),
            };
        }
    }

    public void Stop() => _count = 0;

    protected override void OnDisable() => _count = 0;

    protected override void Update()
    {
        if (_count == 0) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    protected internal override void Populate(UiMeshBuilder builder, Rect rect)
    {
        if (_count == 0) return;
        var sprite = Sprite ?? SpriteLibrary.Get(SpriteLibrary.Sparkle);
        var tint = DrawColor;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = Mathf.Clamp01(p.Age / p.Life);
            float size = StartSize + (EndSize - StartSize) * t;
            if (size <= 0) continue;
            var c = Color.LerpUnclamped(StartColor, EndColor, t) * tint;
            builder.RotatedQuad(sprite, p.Position, size / 2f, p.Rotation, c);
        }
    }
}
