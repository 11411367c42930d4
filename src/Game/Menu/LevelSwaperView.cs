using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// Shows one kitchen card at a time and carries out the slides the selector orders. Positions are canvas units
/// along x from <see cref="IconsParent"/> (the middle of the menu canvas): a new card enters one canvas width
/// aside, small, and grows as it comes to rest; the shown card shrinks and leaves by one and a half widths,
/// and is destroyed when its move ends. The canvas is 1080 units wide whatever the window, so a card rests in
/// the middle on any screen. One slide at a time.
/// </summary>
public sealed class LevelSwaperView : Behaviour
{
    private bool _canSwap = true;
    private Tween? _currentIconSwappingTween;
    private Tween? _currentIconScalingTween;
    private Tween? _nextIconSwappingTween;
    private Tween? _nextIconScalingTween;

    public float SwappingTime { get; set; } = 0.35f;
    /// <summary>Wait before the unlock slide; the finished kitchen's pulse plays out first.</summary>
    public float WinSwapDelay { get; set; } = 1.2f;
    public Ease SwappingEase { get; set; } = Ease.OutCubic;
    public Ease ScalingEase { get; set; } = Ease.OutBack;
    public Vector3 OutScalingValue { get; set; } = new(0.7f, 0.7f, 1f);
    /// <summary>Scene data: the card made for each slide.</summary>
    public Template? IconTemplate { get; set; }
    /// <summary>The card shown now: the card placed in the scene at first, then the card of the last slide.</summary>
    public IconPrototype? ActiveIcon { get; set; }
    public IconPrototype? PreviousIcon { get; set; }
    /// <summary>Scene data: parent of the cards, at the middle of the canvas.</summary>
    public Transform? IconsParent { get; set; }

    public bool CanSwap => _canSwap;

    public void Initialize(Sprite? picture, LocationStatus status, KitchenLevel kitchen)
        => ActiveIcon?.Initialize(status, kitchen, picture, SwapingMode.Default);

    public void SwapOnNextLocation(Sprite? picture, LocationStatus status, KitchenLevel kitchen, SwapingMode mode)
        => Swap(picture, status, kitchen, mode, 1f);

    public void SwapOnPreviousLocation(Sprite? picture, LocationStatus status, KitchenLevel kitchen)
        => Swap(picture, status, kitchen, SwapingMode.Default, -1f);

    /// <summary>Refuse slides now and slide to the kitchen after <see cref="WinSwapDelay"/>.</summary>
    public void MakeDellaedNextSwipe(Sprite? picture, LocationStatus status, KitchenLevel kitchen, SwapingMode mode)
    {
        _canSwap = false;
        StartRoutine(SwapWithDelay(picture, status, kitchen, mode));
    }

    private IEnumerator SwapWithDelay(Sprite? picture, LocationStatus status, KitchenLevel kitchen, SwapingMode mode)
    {
        yield return new WaitForSeconds(WinSwapDelay);
        _canSwap = true;
        SwapOnNextLocation(picture, status, kitchen, mode);
    }

    /// <summary>The new card enters on the <paramref name="side"/> (1 right, -1 left); the shown one leaves on the other.</summary>
    private void Swap(Sprite? picture, LocationStatus status, KitchenLevel kitchen, SwapingMode mode, float side)
    {
        if (!_canSwap) return;
        if (IconTemplate == null || IconsParent == null)
        {
            Log.Error("The selector view needs its card template and the cards' parent");
            return;
        }
        _canSwap = false;

        var card = IconTemplate.Instantiate(IconsParent).GetComponent<IconPrototype>()!;
        float width = CanvasWidth();
        card.Initialize(status, kitchen, picture, mode);
        var t = card.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X + side * width, p.Y, p.Z);
        t.LocalScale = OutScalingValue;

        KillSwapingTweens();
        _nextIconScalingTween = t.DoScale(Vector3.One, SwappingTime).SetEase(ScalingEase);
        _nextIconSwappingTween = t.DoLocalMoveX(0f, SwappingTime).SetEase(SwappingEase);

        var shown = ActiveIcon;
        if (!shown.Exists())
        {
            SetNewActiveIcon(card);
            return;
        }
        var st = shown!.Transform;
        _currentIconScalingTween = st.DoScale(OutScalingValue, SwappingTime).SetEase(ScalingEase);
        _currentIconSwappingTween = st.DoLocalMoveX(-side * 1.5f * width, SwappingTime).SetEase(SwappingEase)
            .OnComplete(() => SetNewActiveIcon(card));
    }

    private void SetNewActiveIcon(IconPrototype card)
    {
        if (ActiveIcon.Exists()) Destroy(ActiveIcon!.GameObject);
        ActiveIcon = card;
        _canSwap = true;
    }

    private float CanvasWidth()
    {
        var canvas = IconsParent != null ? RectTransform.Of(IconsParent.GameObject)?.Canvas : null;
        return canvas?.CanvasSize.X ?? Screen.Width;
    }

    public void KillSwapingTweens()
    {
        Kill(_currentIconSwappingTween);
        Kill(_currentIconScalingTween);
        Kill(_nextIconSwappingTween);
        Kill(_nextIconScalingTween);
    }

    private static void Kill(Tween? tween)
    {
        if (tween?.IsActive == true) tween.Kill();
    }

    protected override void OnDestroy() => KillSwapingTweens();
}
