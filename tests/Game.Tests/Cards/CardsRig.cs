using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Tests.Hud;

namespace KitchenSiege.Game.Tests.Cards;

/// <summary>The level with its card deck and card choice; the pointer, the deck, the open choice and the times that matter.</summary>
public sealed class CardsRig
{
    public readonly HudRig Hud = new(cardDeck: true);
    public int CardsAdded;

    public CardsRig()
    {
        MainScene.AddPart(Game.Runtime, parts => parts.WorldService.OnCardAdding += () => CardsAdded++);
    }

    public GameFixture Game => Hud.Game;
    public HeadlessHost Host => Game.Host;
    public ScriptedInputDevice Pointer => Hud.Pointer;

    public CardsRig Saved(string text)
    {
        Game.SavedText(CardsDeck.DBKey, text);
        return this;
    }

    public CardsRig Load()
    {
        Hud.Load();
        return this;
    }

    public CardsDeck Deck => (CardsDeck)Context.Instance!.WorldService!.cardsDeck!;
    public BuildingManager Placement => (BuildingManager)Context.Instance!.WorldService!.buildingManager!;
    public MapController Map => Context.Instance!.WorldService!.mapController;
    public PopUpCardChoosing? Choice => Hud.Popups.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
    public IReadOnlyList<CardType> DeckTypes => Deck.CardElements.Select(c => c.GetCardType()).ToList();

    /// <summary>Step until the choice is open and its first frame has run.</summary>
    public PopUpCardChoosing WaitForChoice(int maxFrames = 400)
    {
        Assert.True(Host.StepUntil(() => Choice != null, maxFrames), "the card choice did not open");
        Game.Step();
        return Choice!;
    }

    /// <summary>Open the choice now, as a level-up would, and let it start.</summary>
    public PopUpCardChoosing OpenChoice()
    {
        Hud.Popups.OpenPopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
        Game.Step();
        return Choice!;
    }

    /// <summary>Step until the choice has closed.</summary>
    public void WaitForClose(int maxFrames = 300) => Assert.True(Host.StepUntil(() => Choice == null, maxFrames), "the card choice did not close");

    public static Vector2 ScreenPoint(Component element) => RectTransform.Of(element.GameObject)!.GetScreenRect().Center;

    /// <summary>Put the mouse down over the element; it is taken at the next frame.</summary>
    public void PressOn(Component element)
    {
        Pointer.MoveMouse(ScreenPoint(element));
        Pointer.MouseDown(0);
        Game.Step();
    }

    public void Release()
    {
        Pointer.MouseUp(0);
        Game.Step();
    }

    public static float Scale(Component c) => c.Transform.LocalScale.X;
}
