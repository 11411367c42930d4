using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Spins a projectile's model: the pivot turns by a fixed number of degrees every frame (not scaled by time,
/// so it keeps spinning while the game is paused), and the model faces the launch direction, or the current
/// heading of a homing shell.
/// </summary>
public sealed class RotatableShellView : Behaviour
{
    private float _rotationSpeed = 24f;
    private Vector3 _rotationAxis = VectorMath.Right;
    private Transform? _rotationPivot;
    private Transform? _modelTransform;
    private Shell? _shell;

    /// <summary>Template values: degrees per frame about an axis of the pivot's own space, the spinning part and the part that faces the flight.</summary>
    public void Configure(float degreesPerFrame, Vector3 axis, Transform? rotationPivot, Transform? modelTransform)
    {
        _rotationSpeed = degreesPerFrame;
        _rotationAxis = axis;
        _rotationPivot = rotationPivot;
        _modelTransform = modelTransform;
    }

    protected override void Start()
    {
        _shell = GetComponent<Shell>();
        if (_shell == null || _modelTransform == null) return;
        var direction = _shell.Direction;
        if (direction.LengthSquared() > 1e-10f) _modelTransform.Rotation = VectorMath.LookRotation(direction);
    }

    protected override void Update()
    {
        _rotationPivot?.Rotate(_rotationAxis, _rotationSpeed, Space.Self);
        if (_shell == null || _modelTransform == null) return;
        // A homing shell turns in flight; its model keeps pointing where it goes. Set every frame rather than
        // once at the start, as a pooled shell starts many flights.
        var heading = _shell is SelfAimShell homing && homing.Heading.LengthSquared() > 1e-10f ? homing.Heading : _shell.Direction;
        if (heading.LengthSquared() > 1e-10f) _modelTransform.Rotation = VectorMath.LookRotation(heading);
    }
}
