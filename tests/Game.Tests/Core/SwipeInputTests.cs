/*
 * Feeds scripted touches and mouse drags to a swipe component and compares the events it raises,
 * written as text in the order they arrive. A swipe gives its unit vector first and then one named
 * direction. The helpers step a frame after each press, move and release, so the component sees
 * them as separate frames. Tests that check two gestures clear the shared list between them.
 */
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class SwipeInputTests
{
    private readonly GameFixture _game = new();
    private readonly ScriptedInputDevice _input;
    private readonly SwipeInput _swipe;
    private readonly List<string> _seen = new();

    public SwipeInputTests()
    {
        _input = _game.Host.Input();
        _swipe = new GameObject("Swipe").AddComponent<SwipeInput>();
        // Rounded to three places in the invariant culture, so the expected text holds on a
        // machine that writes decimals with a comma. Trailing zeros are dropped: a pure right
        // swipe reads (1,0).
        _swipe.OnSwipe += u => _seen.Add(string.Create(CultureInfo.InvariantCulture, $"({u.X:0.###},{u.Y:0.###})"));
        _swipe.OnSwipeLeft += () => _seen.Add("Left");
        _swipe.OnSwipeRight += () => _seen.Add("Right");
        _swipe.OnSwipeUp += () => _seen.Add("Up");
        _swipe.OnSwipeDown += () => _seen.Add("Down");
        _game.Step();
    }

    private void Touch(Vector2 from, Vector2 to)
    {
        _input.TouchDown(0, from);
        _game.Step();
        _input.TouchMove(0, to);
        _game.Step();
        _input.TouchUp(0);
        _game.Step();
    }

    private void Drag(Vector2 from, Vector2 to, int steps = 1)
    {
        _input.MoveMouse(from);
        _input.MouseDown(0);
        _game.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being a whole-number one, which would hold the
            // pointer at the start until the last step. At i = steps the factor is 1, so the drag
            // ends exactly on the target.
            _input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            _game.Step();
        }
        _input.MouseUp(0);
        _game.Step();
    }

    /// <summary>
    /// First row: (-300, -20) has length 300.7, which gives (-0.998, -0.067) and Left. A move of
    /// exactly the threshold counts and 99.9 against 100 does not. An even diagonal goes to Up or
    /// Down, and with a threshold of 0 a press without movement still gives (0,0) and Down.
    /// </summary>
    [Theory]
    [InlineData(800f, 820f, 500f, 800f, 100f, "(-0.998,-0.067) Left")]
    [InlineData(0f, 0f, 100f, 0f, 100f, "(1,0) Right")]
    [InlineData(0f, 0f, 99.9f, 0f, 100f, "")]
    [InlineData(0f, 0f, 0f, 300f, 100f, "(0,1) Up")]
    [InlineData(10f, 10f, 60f, 60f, 0f, "(0.707,0.707) Up")]
    [InlineData(10f, 10f, 60f, -40f, 0f, "(0.707,-0.707) Down")]
    [InlineData(10f, 10f, -40f, -40f, 0f, "(-0.707,-0.707) Down")]
    [InlineData(300f, 300f, 300f, 300f, 0f, "(0,0) Down")]
    public void A_press_and_release_give_one_swipe_or_none(float sx, float sy, float ex, float ey, float threshold, string expected)
    {
        _swipe.SwipeThreshold = threshold;

        Touch(new Vector2(sx, sy), new Vector2(ex, ey));
        Assert.Equal(expected, string.Join(" ", _seen));

        // The mouse must give the same text as the touch, so the list starts empty again.
        _seen.Clear();
        Drag(new Vector2(sx, sy), new Vector2(ex, ey));
        Assert.Equal(expected, string.Join(" ", _seen));
    }

    [Fact]
    public void A_release_without_a_new_press_measures_from_the_last_press()
    {
        // The second finger's press is never the first touch's beginning; its release ends the first finger's swipe.
        _input.TouchDown(0, new Vector2(100f, 100f));
        _input.TouchDown(1, new Vector2(900f, 900f));
        _game.Step();
        _input.TouchUp(0);
        _game.Step();
        // Lifting the first finger while the second is still down ends nothing.
        Assert.Empty(_seen);

        _input.TouchUp(1);
        _game.Step();
        // Measured from the first finger's press at (100, 100) to the second's release at (900,
        // 900): equal parts right and up, and the tie goes to Up.
        Assert.Equal("(0.707,0.707) Up", string.Join(" ", _seen));
    }

    [Fact]
    public void A_release_seen_as_touch_and_as_button_counts_twice_a_mouse_drag_once()
    {
        _swipe.SwipeThreshold = 50f;
        _input.TouchDown(0, new Vector2(600f, 500f));
        _input.MoveMouse(new Vector2(600f, 500f));
        _input.MouseDown(0);
        _game.Step();
        _input.TouchMove(0, new Vector2(200f, 500f));
        _input.MoveMouse(new Vector2(200f, 500f));
        _game.Step();
        _input.TouchUp(0);
        _input.MouseUp(0);
        _game.Step();
        // The touch and the button each end their own swipe of 400 px, so the pair of events comes
        // twice.
        Assert.Equal("(-1,0) Left (-1,0) Left", string.Join(" ", _seen));

        _seen.Clear();
        // Eight moves on the way still give one swipe, measured from press to release: (-400, 20)
        // becomes (-0.999, 0.05).
        Drag(new Vector2(600f, 500f), new Vector2(200f, 520f), steps: 8);
        Assert.Equal("(-0.999,0.05) Left", string.Join(" ", _seen));
    }
}
