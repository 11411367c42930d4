using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Turns a press and a release into one swipe in one of four directions. The first touch and the primary
/// pointer button are read independently each frame, so a release the platform reports both ways counts twice;
/// the desktop reports the mouse only as the pointer, so there one release is one swipe.
/// </summary>
public sealed class SwipeInput : Behaviour
{
    private const float ZeroLength = 0.00001f;

    private float _swipeThreshold;
    private Vector2 _startSwipePosition;
    private Vector2 _endSwipePosition;

    /// <summary>Unit direction of every detected swipe (the zero vector for a tap at threshold 0).</summary>
    public event Action<Vector2>? OnSwipe;
    public event Action? OnSwipeLeft;
    public event Action? OnSwipeRight;
    public event Action? OnSwipeUp;
    public event Action? OnSwipeDown;

    /// <summary>Scene data: the least distance, in screen pixels, between press and release.</summary>
    public float SwipeThreshold
    {
        get => _swipeThreshold;
        set => _swipeThreshold = float.IsFinite(value) ? value : 0f;
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) _startSwipePosition = touch.Position;
            else if (touch.Phase == TouchPhase.Ended)
            {
                _endSwipePosition = touch.Position;
                DetectSwipe();
            }
        }

        if (Input.GetMouseButtonDown(0)) _startSwipePosition = Input.MousePosition;
        if (Input.GetMouseButtonUp(0))
        {
            _endSwipePosition = Input.MousePosition;
            DetectSwipe();
        }
    }

    /// <summary>Judge the stored press and release; a release without a new press measures from the last press.</summary>
    public void DetectSwipe()
    {
        var d = _endSwipePosition - _startSwipePosition;
        float length = d.Length();
        if (length < _swipeThreshold) return;

        var u = length > ZeroLength ? d / length : Vector2.Zero;
        OnSwipe?.Invoke(u);
        if (MathF.Abs(u.X) > MathF.Abs(u.Y))
        {
            if (u.X > 0f) OnSwipeRight?.Invoke();
            else OnSwipeLeft?.Invoke();
        }
        else if (u.Y > 0f) OnSwipeUp?.Invoke();
        else OnSwipeDown?.Invoke();
    }
}
