/*
 * Checks the sliding cards of the menu's level selector by calling its view directly, without
 * swipes. A MenuRig opens the menu on level 7, which shows Kitchen2, so Kitchen3 and Kitchen1
 * serve as its neighbours. A slide adds a second card, moves both and leaves only the new one, and
 * CanSwap stays false until that is done. The tests read positions and card counts before, during
 * and after this span, including when the view is destroyed in the middle of it.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

public sealed class SelectorViewTests
{
    private static Sprite Picture(KitchenLevel k) => SpriteLibrary.Get(KitchenPictures.NameOf(k))!;

    /// <summary>
    /// Centre of the card in canvas units, which is why the expected numbers are the same for both
    /// window sizes.
    /// </summary>
    private static float CanvasX(IconPrototype card) => card.GetComponent<RectTransform>()!.GetWorldRect().Center.X;

    // The canvas is 1080 units wide in any window, the cards' parent in its middle.
    [Theory]
    [InlineData(1080, 1920, true, 1620f, -1080f)]
    [InlineData(540, 960, true, 1620f, -1080f)]
    [InlineData(1080, 1920, false, -540f, 2160f)]
    [InlineData(540, 960, false, -540f, 2160f)]
    public void A_slide_brings_the_new_card_from_one_width_aside_to_the_middle_and_sends_the_shown_one_away(
        int width, int height, bool next, float enters, float leaves)
    {
        // With 7 both saved and acknowledged no unlock presentation runs, so the view is free to
        // slide at once.
        var menu = new MenuRig(width, height).Open(7, 7);
        var view = menu.View;
        var shown = view.ActiveIcon!;
        Assert.Equal(540f, CanvasX(shown), 2);

        if (next) view.SwapOnNextLocation(Picture(KitchenLevel.Kitchen3), LocationStatus.Closed, KitchenLevel.Kitchen3, SwapingMode.Default);
        else view.SwapOnPreviousLocation(Picture(KitchenLevel.Kitchen1), LocationStatus.Done, KitchenLevel.Kitchen1);
        var incoming = menu.Cards.Single(c => c != shown);
        // The middle is 540, so the new card starts at 540 + 1080 = 1620 for next and at 540 -
        // 1080 = -540 for previous. The old one travels one and a half widths, to 540 - 1620 =
        // -1080 or 540 + 1620 = 2160.
        Assert.Equal(enters, CanvasX(incoming), 2);
        Assert.Equal(0.7f, incoming.Transform.LocalScale.X, 3);
        Assert.False(view.CanSwap);

        // The outgoing move ends on the frame its 0.35 s are reached; the old card goes at that frame's end.
        // Read through the parent: the old card's rectangle is gone with it.
        float parentX = view.IconsParent!.GetComponent<RectTransform>()!.GetWorldRect().Center.X;
        menu.Game.Host.StepUntil(() => view.CanSwap, 60);
        Assert.Equal(leaves, parentX + shown.Transform.LocalPosition.X, 2);
        Assert.Equal(0.7f, shown.Transform.LocalScale.X, 3);
        Assert.Equal(540f, CanvasX(incoming), 2);
        Assert.Equal(1f, incoming.Transform.LocalScale.X, 3);
        Assert.Same(incoming, view.ActiveIcon);
        Assert.False(shown.Exists());
        Assert.Same(incoming, Assert.Single(menu.Cards));
    }

    [Fact]
    public void A_slide_requested_during_another_is_ignored()
    {
        var menu = new MenuRig().Open(7, 7);
        var view = menu.View;
        view.SwapOnNextLocation(Picture(KitchenLevel.Kitchen3), LocationStatus.Closed, KitchenLevel.Kitchen3, SwapingMode.Default);
        // Well inside the 0.35 s of the slide, so the two requests below arrive while CanSwap is
        // still false.
        menu.Seconds(0.1f);

        view.SwapOnNextLocation(Picture(KitchenLevel.Kitchen4), LocationStatus.Closed, KitchenLevel.Kitchen4, SwapingMode.Default);
        view.SwapOnPreviousLocation(Picture(KitchenLevel.Kitchen1), LocationStatus.Done, KitchenLevel.Kitchen1);
        // Two cards are the outgoing and the incoming one; a third would mean that a refused
        // request had still created its card.
        Assert.Equal(2, menu.Cards.Count);

        menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen3, Assert.Single(menu.Cards).KitchenLevel);
    }

    [Fact]
    public void Destroying_the_view_mid_slide_kills_its_tweens()
    {
        var menu = new MenuRig().Open(7, 7);
        var view = menu.View;
        var shown = view.ActiveIcon!;
        view.SwapOnNextLocation(Picture(KitchenLevel.Kitchen3), LocationStatus.Closed, KitchenLevel.Kitchen3, SwapingMode.Default);
        var incoming = menu.Cards.Single(c => c != shown);
        menu.Seconds(0.1f);

        // The cards outlive the view, as the check on the shown one proves, so a tween left
        // running would go on moving them.
        EngineObject.Destroy(view.GameObject);
        menu.Game.Step();
        // Positions are taken after the frame that carries out the destruction; the 2.5 s that
        // follow are far longer than the rest of the slide.
        float shownX = CanvasX(shown), incomingX = CanvasX(incoming);
        menu.Settle();

        Assert.Equal(shownX, CanvasX(shown));
        Assert.Equal(incomingX, CanvasX(incoming));
        Assert.True(shown.Exists());
        Assert.Empty(menu.Game.Errors);
    }
}
