using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Sizes an orthographic rig's lens to the screen when it wakes: very tall screens (twice as high as wide) get
/// a fixed wide lens, the others an orthographic size that grows with the ratio. Not for a perspective rig: the
/// lens values are orthographic sizes and would shrink a field of view to a sliver.
/// </summary>
public sealed class CamResizer : Behaviour
{
    public const float DefaultOrthoSize = 2.83f;
    public const float TallScreenRatio = 2f;
    public const float TallScreenLens = 11.04f;
    public const float ChangedLens = 10.04f;

    /// <summary>Editor data: the follow-camera rig.</summary>
    public CameraRig? VirtualCamera { get; set; }

    /// <summary>Editor data: orthographic size per unit of screen ratio.</summary>
    public float OrthoSize { get; set; } = DefaultOrthoSize;

    protected override void Awake()
    {
        if (VirtualCamera == null) return;
        float ratio = ScreenRatio.Current;
        if (ratio >= TallScreenRatio)
        {
            VirtualCamera.Lens.FieldOfView = TallScreenLens;
            VirtualCamera.Lens.OrthographicSize = TallScreenLens;
        }
        else VirtualCamera.Lens.OrthographicSize = ratio * OrthoSize;
    }

    /// <summary>For a scene control; no game flow calls it.</summary>
    public void ChangeResolution()
    {
        if (VirtualCamera == null) return;
        VirtualCamera.Lens.FieldOfView = ChangedLens;
        VirtualCamera.Lens.OrthographicSize = ChangedLens;
    }
}
