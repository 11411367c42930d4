using KitchenSiege.Engine;

namespace KitchenSiege.Game.Cards;

/// <summary>Shows the picked card's picture inside the selected-card effect; without one its image is hidden.</summary>
public sealed class CardEffectImageProvider : Behaviour
{
    private Sprite? _sprite;

    /// <summary>Editor data: where the picture shows.</summary>
    public Image? Image { get; set; }

    public Sprite? Sprite => _sprite;

    public void SetSprite(Sprite? sprite)
    {
        _sprite = sprite;
        if (Image == null) return;
        Image.Sprite = sprite;
        Image.Enabled = sprite != null;
    }

    protected override void Start()
    {
        if (_sprite == null && Image != null) Image.Enabled = false;
    }
}
