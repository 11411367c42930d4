using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// A second revive popup: it grows in on real time and stops the game once grown; revive brings the chef back,
/// shrinks the popup away and closes it, restoring the time scale.
/// </summary>
public sealed class PopUpDeathMenu : AbstractPopup
{
    public const string PopupIdentity = nameof(PopUpDeathMenu);

    private KitchenSiege.Game.Player.Player? _player;
    private Tweener? _fadingTween;
    private Vector3 _targetScale = Vector3.One;
    private bool _isReviving;
    private readonly Action _revive;
    private readonly Action _stopTime;
    private readonly Action _close;

    public PopUpDeathMenu()
    {
        _revive = Revive;
        _stopTime = StopTime;
        _close = Close;
    }

    // Template data.
    /// <summary>Seconds of real time of the grow and of the shrink.</summary>
    public float AnimatingTime { get; set; }
    public Ease ScalingEase { get; set; } = Tween.DefaultEase;
    /// <summary>Kept for the template; nothing uses it.</summary>
    public Button? MenuButton { get; set; }
    public Button? ReviveButton { get; set; }

    protected override void Start()
    {
        _targetScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        _player = Context.Instance?.PlayerService?.Instance;
        // Completed or killed, the end of the grow stops the game.
        _fadingTween = Transform.DoScale(_targetScale, AnimatingTime).SetEase(ScalingEase).SetUpdate(true).OnKill(_stopTime);
        ReviveButton?.OnClick.AddListener(_revive);
    }

    public void Revive()
    {
        // A second press would kill the shrink, whose end closes the popup, and shrink a closed popup.
        if (_isReviving) return;
        _isReviving = true;
        if (ReviveButton != null) ReviveButton.Interactable = false;

        if (_player.Exists()) _player!.Revive();
        else Log.Warning("No player to revive");

        if (_fadingTween?.IsActive == true) _fadingTween.Kill();
        _fadingTween = Transform.DoScale(Vector3.Zero, AnimatingTime).SetEase(ScalingEase).SetUpdate(true).OnKill(_close);
    }

    public override void Close()
    {
        ResumeTime();
        base.Close();
        // The service closes it once more; that pass finds it no longer open and ends there.
        Context.Instance?.PopupService?.ClosePopup<PopUpDeathMenu>(PopupIdentity);
    }

    protected override void OnDestroy() => ReleaseTime();
}
