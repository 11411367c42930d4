using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Moves a top-anchored element down out of the notch when it starts: by half the unsafe band above the safe
/// area, or by a fixed amount on the one device family whose safe area is reported wrong. Its x becomes 0.
/// </summary>
public sealed class SafeAreaTopResizer : Behaviour
{
    /// <summary>Model prefix of the devices whose notch the safe area does not report.</summary>
    public const string NotchModelPrefix = "ANE-";
    public const float NotchModelOffset = -85f;

    protected override void Start()
    {
        var rect = RectTransform.Of(GameObject);
        if (rect == null) return;
        float offset;
        if (Screen.DeviceModel.ToLowerInvariant().Contains(NotchModelPrefix.ToLowerInvariant(), StringComparison.Ordinal))
            offset = NotchModelOffset;
        else
        {
            var safe = Screen.SafeArea;
            offset = -0.5f * (Screen.Height - (safe.Y + safe.Height));
        }
        rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y + offset);
    }
}
