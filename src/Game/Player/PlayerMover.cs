using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Turns the on-screen stick into the body's velocity every frame: any deflection runs at full speed, screen up
/// is world +z. The input event fires only when the normalised input changes.
/// </summary>
public sealed class PlayerMover : Behaviour
{
    private float _movementSpeed = 5f;
    private Vector2 _lastInputValue;
    private Joystick? _joystick;
    private Rigidbody? _rigidbody;

    /// <summary>The normalised stick input, raised only when it changes (zero once when the stick is released).</summary>
    public event Action<Vector2>? OnInputComputed;

    public float MovementSpeed { get => _movementSpeed; set => _movementSpeed = value; }
    public Vector2 LastInput => _lastInputValue;
    public Joystick? Joystick => _joystick;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void Initialize(Joystick joystick) => _joystick = joystick;

    protected override void Update()
    {
        Vector2 input = _joystick != null ? _joystick.Direction : Vector2.Zero;
        float length = input.Length();
        input = length > 1e-5f ? input / length : Vector2.Zero;
        Move(input);
        if (Vector2.DistanceSquared(input, _lastInputValue) >= 1e-10f) OnInputComputed?.Invoke(input);
        _lastInputValue = input;
    }

    public void Move(Vector2 inputValue)
    {
        if (_rigidbody == null) return;
        _rigidbody.Velocity = ConvertJoystikInputToWorldVelocity(inputValue) * _movementSpeed;
    }

    public static Vector3 ConvertJoystikInputToWorldVelocity(Vector2 input) => new(input.X, 0f, input.Y);

    public void StopMovement()
    {
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
    }
}
