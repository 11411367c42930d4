using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>The collect animation of a pickup: fly to a target, then call back.</summary>
public interface ICollectionVariant
{
    void Animate(Transform target, Action? oncomplete);
}

/// <summary>
/// What the player's pickup zone tells a landed pickup. The pickups live with the enemies, above the player, so
/// the zone knows them by this contract.
/// </summary>
public interface IPickup
{
    void JumpTo(Transform target);
}

/// <summary>
/// Flies its source along a cubic Bezier curve from where it lies to a target's current position, so the curve
/// bends with a moving player, in a fixed time of game time whatever the distance.
/// </summary>
public sealed class BezierCurveStyle : ICollectionVariant
{
    /// <summary>Timing and curve settings, embedded in each pickup template.</summary>
    public sealed class Settings
    {
        /// <summary>Editor data: seconds of game time the flight to the target takes.</summary>
        public float MoveDuration { get; set; } = 0.5f;
        /// <summary>Editor data: kept with the settings; nothing reads it.</summary>
        public float ScaleDuration { get; set; } = 0.25f;
        /// <summary>Editor data: the first control point lies up to this far off the start, either way along (1, 1, 1).</summary>
        public float PointScaleFactor1 { get; set; } = 1f;
        /// <summary>Editor data: the second control point lies up to this far off the start along (1, 1, 1).</summary>
        public float PointScaleFactor2 { get; set; } = 2f;
    }

    private readonly Settings _settings;
    private readonly Transform _source;
    private Vector3 _startPosition;
    private Vector3 _p1Position;
    private Vector3 _p2Position;
    private Transform? _targetPoint;
    private readonly Behaviour _coroutineRunner;
    // The flight is stepped by its runner's Update, as a routine would step it after Update, without a routine
    // and an iterator to allocate for every pickup collected.
    private bool _flying;
    private float _elapsed;
    private int _startFrame;
    private Action? _finished;

    /// <param name="coroutineRunner">The behaviour whose frames step the flight (it calls <see cref="Tick"/>).</param>
    public BezierCurveStyle(Transform source, Settings settings, Behaviour coroutineRunner)
    {
        _source = source;
        _settings = settings;
        _coroutineRunner = coroutineRunner;
    }

    public bool IsFlying => _flying;

    public void Animate(Transform target, Action? oncomplete) => PlayCollectAnimation(target, oncomplete);

    public void Init(Vector3 startPosition, Vector3 p1, Vector3 p2, Transform targetPoint)
    {
        _startPosition = startPosition;
        _p1Position = p1;
        _p2Position = p2;
        _targetPoint = targetPoint;
    }

    /// <summary>Sets off at once; the next steps come one a frame from the next frame on.</summary>
    public void StartFollowToTarget(Action? finished)
    {
        if (!_coroutineRunner.IsActiveAndEnabled) return;
        _finished = finished;
        _flying = true;
        _elapsed = 0f;
        _startFrame = Time.FrameCount;
        Step();
    }

    /// <summary>One step of the flight; the runner calls it from its Update.</summary>
    public void Tick()
    {
        if (!_flying || Time.FrameCount == _startFrame) return;
        Step();
    }

    /// <summary>Drop the flight without finishing it (the runner went back to the pool).</summary>
    public void Stop()
    {
        _flying = false;
        _finished = null;
    }

    private void PlayCollectAnimation(Transform targetPoint, Action? finished)
    {
        var start = _source.Position;
        float r1 = Rng.Range(-_settings.PointScaleFactor1, _settings.PointScaleFactor1);
        float r2 = Rng.Range(0f, _settings.PointScaleFactor2);
        Init(start, start + r1 * Vector3.One, start + r2 * Vector3.One, targetPoint);
        StartFollowToTarget(finished);
    }

    private void Step()
    {
        if (_elapsed < _settings.MoveDuration)
        {
            var end = _targetPoint.Exists() ? _targetPoint!.Position : _source.Position;
            _source.Position = GetBezierPoint(_startPosition, _p1Position, _p2Position, end, _elapsed / _settings.MoveDuration);
            _elapsed += Time.DeltaTime;
            return;
        }
        if (_targetPoint.Exists()) _source.Position = _targetPoint!.Position;
        _flying = false;
        var finished = _finished;
        _finished = null;
        finished?.Invoke();
    }

    public static Vector3 GetBezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return p0 * (u * u * u) + p1 * (3f * u * u * t) + p2 * (3f * u * t * t) + p3 * (t * t * t);
    }

    public void Dispose() => Tweens.Kill(_source);
}

/// <summary>The player's pickup zone: a landed pickup that touches it is told to fly here.</summary>
public sealed class CoinInteractObserver : Behaviour
{
    private LayerMask _interactableLayer;

    public LayerMask InteractableLayer { get => _interactableLayer; set => _interactableLayer = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_interactableLayer.Contains(other.GameObject.Layer)) return;
        other.GameObject.GetComponent<IPickup>()?.JumpTo(Transform);
    }
}
