/*
 * Drives the popup service through open, close, reopen and failure, and checks which instance it
 * hands back and which objects stay in the scene. A test registers a template under "Popups/" plus
 * the type name, loads a scene, then opens and closes by popup type and identity string. Popups
 * count their own calls, so a test can tell a reuse from a new instance. Frames are stepped by
 * hand: a start or a destruction is checked only after a step. xUnit makes a new test object for
 * each case, so the fixture, its templates and its error list are not shared.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class PopUpServiceTests
{
    /// <summary>A popup that counts its first starts, as the real popups do their one-time work there.</summary>
    public sealed class TestPopUp : AbstractPopup
    {
        public int Starts;
        public int Opens;
        public int Closes;
        protected override void Start() => Starts++;
        public override void Open() { Opens++; base.Open(); }
        public override void Close() { Closes++; base.Close(); }
    }

    /// <summary>Closes itself through the service from its own handler.</summary>
    public sealed class SelfClosingPopUp : AbstractPopup
    {
        /// <summary>
        /// Starts as true, so the test also fails if the close never runs.
        /// </summary>
        public bool WasActiveWhenClosed = true;
        public override void Close()
        {
            // Asks the service in the middle of its own close call. The answer is null only if the
            // service takes the popup off its active list before it calls Close.
            WasActiveWhenClosed = Context.Instance!.PopupService!.GetActivePopup<SelfClosingPopUp>("self") != null;
            base.Close();
        }
        /// <summary>
        /// Goes through the service instead of calling Close directly, because the order inside the
        /// service is what is under test.
        /// </summary>
        public void Dismiss() => Context.Instance!.PopupService!.ClosePopup<SelfClosingPopUp>("self");
    }

    public sealed class OtherPopUp : AbstractPopup { }

    private readonly GameFixture _game = new();
    private PopUpService Service => Context.Instance!.PopupService!;

    /// <summary>
    /// The factory builds a fresh object on each call and sets both flags on it, so the service can
    /// read them from the instance. The key must match the path the service looks up, for example
    /// "Popups/TestPopUp".
    /// </summary>
    private void Template<T>(bool cached, bool destroyed) where T : AbstractPopup, new()
        => _game.Runtime.Resources.Register("Popups/" + typeof(T).Name, new Template(typeof(T).Name, () =>
        {
            var go = new GameObject(typeof(T).Name);
            var p = go.AddComponent<T>();
            p.MustBeCached = cached;
            p.MustBeDestroyed = destroyed;
            return go;
        }));

    /// <summary>
    /// The service is reached through the scene's context, so this must run before Service is used.
    /// Templates may be registered before or after it.
    /// </summary>
    private void Level() => _game.LoadScene("Main").Step();

    [Fact]
    public void Opening_an_open_popup_returns_it_without_opening_again()
    {
        Template<TestPopUp>(false, false);
        Level();

        var first = Service.OpenPopup<TestPopUp>("TestPopUp");
        // Asked again in the same frame, before the popup has had its Start, so the service has to
        // know it as open from the first call alone.
        var again = Service.OpenPopup<TestPopUp>("TestPopUp");
        _game.Step();

        Assert.Same(first, again);
        // Two requests count as one open, and the single step gives the one start.
        Assert.Equal((1, 1), (first!.Opens, first.Starts));
        Assert.Equal("TestPopUp", first.Identity);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(GameObject.FindWithTag("GlobalCanvas")!.Transform, first.Transform.Parent);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_template_flags_decide_between_reuse_and_a_new_instance(bool cached, bool destroyed, bool reused)
    {
        Template<TestPopUp>(cached, destroyed);
        Level();

        var first = Service.OpenPopup<TestPopUp>("TestPopUp")!;
        _game.Step();
        Service.ClosePopup<TestPopUp>("TestPopUp");
        // The object is hidden at once by the close, even when it is going to be destroyed.
        // Whether it still exists is asked only after the step below.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, first.Closes);
        // Gives a destruction time to finish before the popup is opened again.
        _game.Step();

        var second = Service.OpenPopup<TestPopUp>("TestPopUp")!;
        _game.Step();

        Assert.Equal(reused, ReferenceEquals(first, second));
        // A reused first instance must still exist, and a replaced one must be gone.
        Assert.Equal(!reused, !first.Exists());
        Assert.True(second.GameObject.ActiveSelf);
        // A reused instance is shown again but does not start again.
        Assert.Equal(1, second.Starts);
        // The counter belongs to the instance: a reused popup has been opened twice, while a new
        // one has seen only its own open.
        Assert.Equal(reused ? 2 : 1, second.Opens);
        // Inactive objects are included, so an old instance left parked beside the new one would
        // make this fail.
        Assert.Single(EngineObject.FindObjectsOfType<TestPopUp>(includeInactive: true));
    }

    [Fact]
    public void Identities_are_part_of_the_key()
    {
        Template<TestPopUp>(false, false);
        Level();
        var mine = Service.OpenPopup<TestPopUp>("mine")!;

        // Closing an identity that was not opened must leave the popup of the same type under
        // "mine" alone.
        Service.ClosePopup<TestPopUp>("yours");
        Assert.Same(mine, Service.GetActivePopup<TestPopUp>("mine"));
        Assert.True(mine.GameObject.ActiveSelf);

        var yours = Service.OpenPopup<TestPopUp>("yours")!;
        Assert.NotSame(mine, yours);
        // The type is part of the key too: "mine" is open, but not as this type.
        Assert.Null(Service.GetActivePopup<OtherPopUp>("mine"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_popup_is_not_active_whether_parked_or_destroyed(bool destroyed)
    {
        Template<TestPopUp>(false, destroyed);
        Level();
        Service.OpenPopup<TestPopUp>("TestPopUp");
        Service.ClosePopup<TestPopUp>("TestPopUp");
        Assert.Null(Service.GetActivePopup<TestPopUp>("TestPopUp"));

        // A second close finds nothing active and must pass without an error, for a parked popup
        // and a destroyed one alike.
        Service.ClosePopup<TestPopUp>("TestPopUp");
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_popup_closing_itself_is_no_longer_active_when_its_close_runs()
    {
        Template<SelfClosingPopUp>(false, false);
        Level();
        var popup = Service.OpenPopup<SelfClosingPopUp>("self")!;
        popup.Dismiss();
        Assert.False(popup.WasActiveWhenClosed);
    }

    [Fact]
    public void A_missing_template_is_logged_and_opens_nothing()
    {
        Level();
        Assert.Null(Service.OpenPopup<TestPopUp>("TestPopUp"));
        // Exactly one error, and it names the full path in quotes, so the missing template can be
        // found from the log.
        Assert.Contains("\"Popups/TestPopUp\"", Assert.Single(_game.Errors));
        Assert.Null(Service.GetActivePopup<TestPopUp>("TestPopUp"));

        // Registered later, it opens normally: the failure left no entry behind.
        Template<TestPopUp>(false, false);
        Assert.NotNull(Service.OpenPopup<TestPopUp>("TestPopUp"));
    }

    [Fact]
    public void A_template_without_the_popup_component_is_logged_and_leaves_nothing_behind()
    {
        // The path resolves, but the object carries another popup type, so the failure comes only
        // after an object has been made and has to be removed again.
        _game.Runtime.Resources.Register("Popups/TestPopUp", new Template("Wrong", () => new GameObject("Wrong", null, typeof(OtherPopUp))));
        Level();

        Assert.Null(Service.OpenPopup<TestPopUp>("TestPopUp"));
        _game.Step();

        Assert.Single(_game.Errors);
        Assert.Null(GameObject.Find("Wrong"));
        // Looks for the component as well as the name, inactive objects included, so hiding the
        // wrong object would not be enough.
        Assert.Empty(EngineObject.FindObjectsOfType<OtherPopUp>(includeInactive: true));

        // Takes the place of the wrong template under the same path. The open then works only if
        // the failed one left no entry.
        Template<TestPopUp>(false, false);
        Assert.NotNull(Service.OpenPopup<TestPopUp>("TestPopUp"));
    }

    [Fact]
    public void Both_flags_on_one_template_are_logged_and_the_destroy_flag_wins()
    {
        Template<TestPopUp>(true, true);
        Level();

        var first = Service.OpenPopup<TestPopUp>("TestPopUp")!;
        // The conflict is reported when the popup opens, before any close has to choose between
        // the flags.
        Assert.Single(_game.Errors);
        Service.ClosePopup<TestPopUp>("TestPopUp");
        _game.Step();
        var second = Service.OpenPopup<TestPopUp>("TestPopUp");

        Assert.False(first.Exists());
        Assert.NotNull(second);
        Assert.True(second!.Exists());
    }

    [Fact]
    public void The_menu_serves_popups_under_its_own_canvas()
    {
        Template<TestPopUp>(false, false);
        _game.LoadScene("MainMenu").Step();

        // The menu has its own context and service, so the Service helper, which reads the level's
        // context, cannot be used here.
        var popup = MenuContext.Instance!.PopupService.OpenPopup<TestPopUp>("TestPopUp");

        Assert.NotNull(popup);
        Assert.Equal("GlobalCanvas", popup!.Transform.Parent!.GameObject.Tag);
    }
}
