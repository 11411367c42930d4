/*
 * Turns the gate's OnHealthChanged event into what the player sees, and lets the door be swung by
 * a tap. Each hit on Gates2 reaches four independent listeners here: the counter text, the bar
 * above the door, the door's material swap and its shake. They share no state beyond the gate and
 * subscribe at different moments: the counter when Initialize is called, the material swap on
 * enable, the bar and the shake in Start. InteractableDoor and DoorController ignore the gate's
 * health; they read input and only move transforms.
 */
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>The gate's counter in the heads-up display: how many more visitors the door takes.</summary>
public sealed class VisitorsCounter : Behaviour
{
    private const int CachedCounts = 1024;
    /// <summary>
    /// Shared by every counter and filled on demand: index n holds the text of the whole count n,
    /// from 0 to 1023.
    /// </summary>
    private static readonly string?[] _countTexts = new string?[CachedCounts];
    private Text? _counterText;
    private Gates2? _gates;
    /// <summary>
    /// NaN stands for "nothing shown yet". float.Equals treats NaN as equal to NaN, so the reuse
    /// test also asks for a non-null _shownText.
    /// </summary>
    private float _shownHealth = float.NaN;
    /// <summary>
    /// Kept beside the number because a fractional count reads differently after a culture change,
    /// such as 19.5 and 19,5.
    /// </summary>
    private CultureInfo? _shownCulture;
    private string? _shownText;
    private readonly Action<float, float> _handleGatesDamaged;

    public VisitorsCounter() => _handleGatesDamaged = HandleGatesDamaged;

    public Text? CounterText { get => _counterText; set => _counterText = value; }

    /// <summary>Scene data: start on its own when the level starts, while no display controller does it.</summary>
    public bool InitializeOnStart { get; set; }

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    /// <summary>
    /// Looks up the current gate and listens to it. It writes no text itself: the label first
    /// changes at the next hit. After a disable the counter stays deaf until this is called again,
    /// since enabling does not resubscribe.
    /// </summary>
    public void Initialize()
    {
        // Dropping the earlier subscription first makes a repeated call harmless: without it one
        // hit would be handled twice, or a former gate would still write to the label.
        if (_gates != null) _gates.OnHealthChanged -= _handleGatesDamaged;
        _gates = Context.Instance?.WorldService?.Gates;
        if (_gates != null) _gates.OnHealthChanged += _handleGatesDamaged;
    }

    public void HandleGatesDamaged(float health, float maxHealth)
    {
        if (_counterText == null) return;
        // A crowd at the door hits it many times a second: a count shown already is not formatted again.
        if (health.Equals(_shownHealth) && _shownCulture == CultureInfo.CurrentCulture && _shownText != null)
        {
            // The text is still assigned, because CounterText may have been given another label
            // since the last hit.
            _counterText.TextValue = _shownText;
            return;
        }
        _shownHealth = health;
        _shownCulture = CultureInfo.CurrentCulture;
        _shownText = Format(health);
        _counterText.TextValue = _shownText;
    }

    /// <summary>
    /// The range test comes before the cast, so the index stays within the table; NaN fails it too.
    /// 20 is stored at index 20 as "20", while 19.5 fails the whole-number test and is formatted
    /// for the current culture. Negative zero passes "&gt;= 0", so it is excluded by name: it could
    /// otherwise leave "-0" in the slot for 0.
    /// </summary>
    private static string Format(float health)
    {
        // Plain whole counts read the same in every culture, so one table of them serves all.
        if (health >= 0f && health < CachedCounts && health == MathF.Floor(health) && !float.IsNegative(health))
            return _countTexts[(int)health] ??= health.ToString(CultureInfo.InvariantCulture);
        return health.ToString(CultureInfo.CurrentCulture);
    }

    protected override void OnDisable()
    {
        if (_gates != null) _gates.OnHealthChanged -= _handleGatesDamaged;
    }
}

/// <summary>The gate's bar above the door: it rises into place at the first hit, then slides to each new share.</summary>
public sealed class GatesHealthView : Behaviour
{
    private bool _isFirstInteract = true;
    private float _slidingTime = 0.35f;
    private float _showingAnimationTime = 0.4f;
    private Ease _slidingEase = Ease.OutQuad;
    private Ease _showingEase = Ease.OutBack;
    private Vector3 _sliderStartOffset = new(0f, -0.8f, 0f);
    private Slider? _slider;
    private Gates2? _gates;
    private Tweener? _slidingTween;
    private Tween? _startScalingTween;
    private Tween? _startMovingTween;
    private readonly Action<float, float> _handleGatesDamage;

    public GatesHealthView() => _handleGatesDamage = HandleGatesDamage;

    public void Configure(Slider slider, float slidingTime, float showingAnimationTime, Ease slidingEase, Ease showingEase, Vector3 sliderStartOffset)
    {
        _slider = slider;
        _slidingTime = slidingTime;
        _showingAnimationTime = showingAnimationTime;
        _slidingEase = slidingEase;
        _showingEase = showingEase;
        _sliderStartOffset = sliderStartOffset;
    }

    public Slider? Slider => _slider;

    protected override void Start()
    {
        _gates = FindObjectOfType<Gates2>();
        if (_gates != null) _gates.OnHealthChanged += _handleGatesDamage;
        // Hidden until the first hit. GateModel puts this view on the gate's root and the slider
        // beneath it, so hiding the slider leaves the view itself active.
        _slider?.GameObject.SetActive(false);
    }

    public void HandleGatesDamage(float health, float maxHealth)
    {
        // Returning before the flag is cleared means a hit without a slider does not use up the
        // first-hit rise.
        if (_slider == null) return;
        if (_isFirstInteract)
        {
            ShowSlider();
            _isFirstInteract = false;
        }
        // The previous tween is handed in and the returned one kept, so the field refers to the
        // latest slide for the next hit and for OnDisable.
        _slidingTween = _slider.SlideToShare(_slidingTween, health, maxHealth, _slidingTime).SetEase(_slidingEase);
    }

    /// <summary>
    /// Runs once, at the first hit. The resting position and scale are read before they are
    /// overwritten, as they are the targets of both tweens: with the default offset the bar starts
    /// 0.8 below its place at zero size, then moves and grows together.
    /// </summary>
    private void ShowSlider()
    {
        var t = _slider!.Transform;
        _slider.GameObject.SetActive(true);
        var p = t.Position;
        var s = t.LocalScale;
        t.Position = p + _sliderStartOffset;
        t.LocalScale = Vector3.Zero;
        _startMovingTween = t.DoMove(p, _showingAnimationTime).SetEase(_showingEase);
        _startScalingTween = t.DoScale(s, _showingAnimationTime).SetEase(_showingEase);
    }

    protected override void OnDisable()
    {
        if (_slidingTween is { IsActive: true }) _slidingTween.Kill();
        if (_startScalingTween is { IsActive: true }) _startScalingTween.Kill();
        if (_startMovingTween is { IsActive: true }) _startMovingTween.Kill();
    }

    /// <summary>
    /// Pairs with Start, so the subscription lasts through a disable and hits keep reaching the
    /// bar's handler.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_gates != null) _gates.OnHealthChanged -= _handleGatesDamage;
    }
}

/// <summary>Turns the door half transparent at the first hit, so the fight behind it stays in view.</summary>
public sealed class GatesView : Behaviour
{
    private bool _isFirstInteract = true;
    private Gates2? _gates;
    private Material? _defaultMaterial;
    private Material? _halfTransparencyMaterial;
    private readonly List<MeshRenderer> _meshesToUpdateMaterial = new();
    private readonly Action<float, float> _handleInteract;

    public GatesView() => _handleInteract = HandleInteract;

    public void Configure(Material defaultMaterial, Material halfTransparencyMaterial, IEnumerable<MeshRenderer> renderers)
    {
        _defaultMaterial = defaultMaterial;
        _halfTransparencyMaterial = halfTransparencyMaterial;
        // Appends to the list, so a second call adds renderers to the earlier ones instead of
        // replacing them.
        _meshesToUpdateMaterial.AddRange(renderers);
    }

    /// <summary>
    /// Tells that a first hit has been handled; it turns true even when no see-through material was
    /// configured.
    /// </summary>
    public bool IsHalfTransparent => !_isFirstInteract;

    protected override void Awake()
    {
        // Looked up here and not in Start because OnEnable can subscribe only once _gates is set.
        _gates = FindObjectOfType<Gates2>();
        if (_defaultMaterial != null) _meshesToUpdateMaterial.SetSharedMaterial(_defaultMaterial);
    }

    protected override void OnEnable()
    {
        if (_gates != null) _gates.OnHealthChanged += _handleInteract;
    }

    protected override void OnDisable()
    {
        if (_gates != null) _gates.OnHealthChanged -= _handleInteract;
    }

    public void HandleInteract(float health, float maxHealth)
    {
        // The change is one way: later hits return here, and nothing sets the door opaque again.
        if (!_isFirstInteract) return;
        if (_halfTransparencyMaterial != null) _meshesToUpdateMaterial.SetSharedMaterial(_halfTransparencyMaterial);
        _isFirstInteract = false;
    }
}

/// <summary>Shakes the door at every hit; a hit during a shake neither restarts nor lengthens it.</summary>
public sealed class UnsteadyDoor : Behaviour
{
    private float _shakingTime = 0.35f;
    private float _shakingStrength = 0.12f;
    private Gates2? _gates;
    private Tweener? _shakingTween;
    private readonly Action<float, float> _handleGatesHealthChanged;

    public UnsteadyDoor() => _handleGatesHealthChanged = HadleGatesHealthChanged;

    public void Configure(float shakingTime, float shakingStrength)
    {
        _shakingTime = shakingTime;
        _shakingStrength = shakingStrength;
    }

    public bool IsShaking => _shakingTween is { IsPlaying: true };

    protected override void Start()
    {
        _gates = FindObjectOfType<Gates2>();
        if (_gates != null) _gates.OnHealthChanged += _handleGatesHealthChanged;
    }

    public void HadleGatesHealthChanged(float health, float maxHealth) => Shake();

    // The shake is kept past its end and played again: a crowd at the gate hits it many times a second.
    public void Shake()
    {
        if (IsShaking) return;
        // A replay reuses the direction, strength and time the tween was built with, so values
        // passed to Configure after the first shake apply only once OnDisable has killed that
        // tween.
        if (_shakingTween is { IsActive: true }) _shakingTween.Replay();
        else _shakingTween = Transform.DoPunchPosition(-Transform.Forward * _shakingStrength, _shakingTime, 10, 1f).SetAutoKill(false);
    }

    protected override void OnDisable()
    {
        if (_shakingTween is { IsActive: true }) _shakingTween.Kill();
    }
}

/// <summary>
/// Swings the door's two leaves open and back when tapped. The joystick's area covers the lower screen and wins
/// the pointer there, so a short tap over the door is also read through the camera when it fell on that area.
/// </summary>
public sealed class InteractableDoor : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Both limits must hold for a press to count as a tap: 0.2 seconds with 10 pixels of drift
    /// passes, while 0.5 seconds or 40 pixels is taken as a joystick drag.
    /// </summary>
    private const float TapSeconds = 0.35f;
    private const float TapPixels = 30f;

    private float _interactingTime = 0.6f;
    private float _interactingStrength = 35f;
    private Transform? _rightDoorTransform;
    private Transform? _leftDoorTransform;
    private Tween? _rightDoorInteractTween;
    private Tween? _leftDoorInteractTween;
    private bool _pressedOverUi;
    private float _pressTime;
    private Vector2 _pressPosition;

    public void Configure(Transform rightDoor, Transform leftDoor, float interactingTime, float interactingStrength)
    {
        _rightDoorTransform = rightDoor;
        _leftDoorTransform = leftDoor;
        _interactingTime = interactingTime;
        _interactingStrength = interactingStrength;
    }

    public int Interactions { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Interact();

    public void Interact()
    {
        Interactions++;
        // Finishing a running swing first brings the leaf to its rest rotation. A punch works
        // relative to where it starts, so one begun half way would settle at a skewed angle.
        if (_rightDoorInteractTween is { IsActive: true }) _rightDoorInteractTween.Complete();
        if (_leftDoorInteractTween is { IsActive: true }) _leftDoorInteractTween.Complete();
        // The leaves turn in opposite directions about the vertical axis. GateModel rests the
        // right one at 8 degrees and the left at -8, so punches of 35 and -35 push both further
        // the way they already stand open.
        if (_rightDoorTransform != null)
            _rightDoorInteractTween = _rightDoorTransform.DoPunchRotation(new Vector3(0f, _interactingStrength, 0f), _interactingTime, 1, 0f);
        if (_leftDoorTransform != null)
            _leftDoorInteractTween = _leftDoorTransform.DoPunchRotation(new Vector3(0f, -_interactingStrength, 0f), _interactingTime, 1, 0f);
    }

    // Only taps the interface took are read here: elsewhere the pointer events reach the door themselves.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // Judged at the press, not at the release: a press that began on the scene is left to
            // OnPointerClick, so one tap does not swing the door twice.
            _pressedOverUi = EventSystem.IsPointerOverGameObject();
            // Unscaled time keeps the tap limit in real seconds when the game's time scale
            // changes.
            _pressTime = Time.UnscaledTime;
            _pressPosition = Input.MousePosition;
            return;
        }
        if (!Input.GetMouseButtonUp(0) || !_pressedOverUi) return;
        _pressedOverUi = false;
        var position = Input.MousePosition;
        if (Time.UnscaledTime - _pressTime > TapSeconds || Vector2.Distance(position, _pressPosition) > TapPixels) return;
        var camera = Camera.Main;
        if (camera == null || !Physics.Raycast(camera.ScreenPointToRay(position), out var hit, 1000f)) return;
        // The ray must hit something in this door's own hierarchy; a tap that lands on another
        // object does nothing.
        if (hit.GameObject.Transform.IsChildOf(Transform)) Interact();
    }

    protected override void OnDisable()
    {
        if (_rightDoorInteractTween is { IsActive: true }) _rightDoorInteractTween.Kill();
        if (_leftDoorInteractTween is { IsActive: true }) _leftDoorInteractTween.Kill();
    }
}

/// <summary>Developer key: R turns the door back to its rest rotation.</summary>
public sealed class DoorController : Behaviour
{
    public object? hingeJoint;
    public float resetSpeed = 0.5f;
    private float _initialAngle;

    public float InitialAngle => _initialAngle;

    protected override void Start() => _initialAngle = 0f;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R)) ResetJointPosition();
    }

    /// <summary>
    /// Turns this object, not the hinges below it, to zero rotation over one second. In GateModel's
    /// door the leaves therefore keep their own angles relative to it.
    /// </summary>
    public void ResetJointPosition()
        => Transform.DoRotate(Vector3.Zero, 1f, RotateMode.Fast).SetEase(Ease.OutQuad).OnComplete(LogComplete);

    private static void LogComplete() => Log.Info(LogLines.DoorRotationComplete);
}
