using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Keeps a world label or bar turned to the main camera, so it always shows the same face to it.</summary>
public sealed class LookAtCamera : Behaviour
{
    private Camera? _camera;

    protected override void Start() => _camera = Camera.Main;

    protected override void LateUpdate()
    {
        if (!_camera.Exists()) return;
        Transform.Rotation = VectorMath.LookRotation(_camera!.Transform.Forward, VectorMath.Up);
    }
}
