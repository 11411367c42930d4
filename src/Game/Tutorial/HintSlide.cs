using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>Slides its element to and fro between two places for as long as it is shown.</summary>
public sealed class HintSlide : Behaviour
{
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float LegTime { get; set; } = 1f;

    protected override void OnEnable()
    {
        var rect = RectTransform.Of(GameObject);
        if (rect == null) return;
        rect.AnchoredPosition = From;
        rect.DoAnchorPos(To, LegTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => RectTransform.Of(GameObject)?.DoKill();
}
