using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// A kitchen's card in the main menu: picture, title, sub-level bar, lock, fade layer, hint and play button.
/// Its mode animation decides how the status shows; the play button always starts the current level.
/// </summary>
public sealed class IconPrototype : Behaviour
{
    public const string LocationTitleFormat = "Location: {0}";
    public const string SuggestionFormat = "Complete Location {0} to unlock";

    /// <summary>Template data: the kitchen's picture.</summary>
    public Image? Icon { get; set; }
    /// <summary>Template data: the fade layer over the card.</summary>
    public Image? Mask { get; set; }
    public Image? Lock { get; set; }
    /// <summary>Template data: clips the picture.</summary>
    public RectMask? IconMaskComponent { get; set; }
    public MainMenuLevelBar? LevelBar { get; set; }
    public Button? Button { get; set; }
    public Text? LocationTitle { get; set; }
    public Text? SuggestionText { get; set; }
    public LevelPrototypeWinAnimation? WinAnimation { get; set; }
    /// <summary>Template data: the mode animation's template for each mode.</summary>
    public SerializableDictionary<SwapingMode, Template> SwappingAnimations { get; } = new();

    /// <summary>The kitchen the card was set up for.</summary>
    public KitchenLevel KitchenLevel { get; private set; }

    /// <summary>The mode animation made by <see cref="Initialize"/>, if the mode has one.</summary>
    public AbstractSwapingModeAnimation? ModeAnimation { get; private set; }

    public void Initialize(LocationStatus locationStatus, KitchenLevel kitchenLevel, Sprite? sprite, SwapingMode swappingMode)
    {
        KitchenLevel = kitchenLevel;
        if (Icon != null) Icon.Sprite = sprite;
        LevelBar?.InitializeWithKitchenLevel(kitchenLevel);
        string number = ((int)kitchenLevel).ToString(CultureInfo.InvariantCulture);
        if (LocationTitle != null) LocationTitle.TextValue = string.Format(CultureInfo.InvariantCulture, LocationTitleFormat, number);
        if (SuggestionText != null) SuggestionText.TextValue = string.Format(CultureInfo.InvariantCulture, SuggestionFormat, number);

        if (SwappingAnimations.TryGetValue(swappingMode, out var template))
        {
            ModeAnimation = template.Instantiate(Transform).GetComponent<AbstractSwapingModeAnimation>();
            if (ModeAnimation != null)
            {
                ModeAnimation.Initialize(kitchenLevel, locationStatus, Lock, Mask, Button, SuggestionText);
                ModeAnimation.Play();
            }
        }

        var controller = MenuContext.Instance?.UIContoller;
        if (controller == null) Log.Error("The menu has no play actions; the card's play button does nothing");
        else Button?.OnClick.AddListener(controller.Load);
    }

    public void PlayCompleteAnimation() => WinAnimation?.Play();

    public void SetImageSprite(Sprite? sprite)
    {
        if (Icon != null) Icon.Sprite = sprite;
    }
}
