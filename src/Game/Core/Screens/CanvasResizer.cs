using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Gives the canvas scaler on its object a reference as tall as the screen is beyond the portrait base ratio,
/// and shrinks its object to a hundredth. Placed nowhere: the engine's scaler already grows tall canvases.
/// </summary>
public sealed class CanvasResizer : Behaviour
{
    public const float BaseCanvasHeight = 1920f;
    public const float BaseCanvasWidth = 1080f;
    public const float BaseScreenRatio = 1.77f;
    public const float OwnScale = 0.01f;

    protected override void Awake() => SetupCanvas();

    public void SetupCanvas()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null)
        {
            float grow = MathF.Max(1f, ScreenRatio.Current / BaseScreenRatio);
            scaler.ReferenceResolution = new Vector2(BaseCanvasWidth, BaseCanvasHeight * grow);
        }
        Transform.LocalScale = new Vector3(OwnScale);
    }
}
