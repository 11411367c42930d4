/*
 * Loads a real level scene through a new DebugRig in each test, works the developer keys or side
 * buttons, and reads the outcome from open popups, log lines, recorded sounds and noted spawns.
 * Press on the rig taps the keys and runs one frame itself, so a later Step is a further frame.
 * Popups stop game time, which decides how far an enemy burst gets: its first vegetable comes at
 * once, the others wait for time to pass. Several tests therefore expect one spawn rather than
 * five.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Debug;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Debug;

/// <summary>The developer keys and spawn buttons: what each does, together, beside a focused text field and without "--debug".</summary>
public sealed class DebugKeysTests
{
    private const string TrapPerkLine = LogLines.PerkDumpTypeStart + "Construction_1_Trap" + LogLines.PerkDumpTypeEnd;

    public static TheoryData<Key> AllKeys => new() { Key.Space, Key.Alpha1, Key.I, Key.S, Key.E };

    /// <summary>
    /// Stores a trap perk before any key is pressed, so that TrapPerkLine can serve as proof that
    /// the perk dump ran, or, in the tests that expect silence, that it did not.
    /// </summary>
    private static DebugRig WithPerk(bool debugTools = true)
    {
        var rig = new DebugRig(debugTools);
        rig.World.RoundEffects.AppendConstructionEffect(ConstructionType.Construction_1_Trap, PerkType.Damage, 0.25f);
        return rig;
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Each_key_does_its_own_work_and_nothing_else(Key key)
    {
        var rig = WithPerk();
        rig.Press(key);
        // One second covers a whole burst: five spawns a tenth of a second apart end about 0.4 s
        // after the first.
        rig.Game.Host.StepSeconds(1f);

        // Each line ties an effect to its key, so a case checks one effect present and the others
        // absent. For Key.S both popups must be null, the perk line missing, the click counted
        // once and the spawn list empty.
        Assert.Equal(key == Key.Space, rig.Popup != null);
        Assert.Equal(key == Key.Alpha1, rig.Choice != null);
        Assert.Equal(key == Key.I, rig.Infos.Contains(TrapPerkLine));
        Assert.Equal(key == Key.S, rig.Infos.Contains(LogLines.PlaySound));
        Assert.Equal(key == Key.S ? 1 : 0, rig.Sounds.Count(SoundType.btnClick));
        Assert.Equal(key == Key.E ? DebugController.EnemiesPerBurst : 0, rig.Spawned.Count);
    }

    [Fact]
    public void The_keypad_one_is_not_the_card_key()
    {
        var rig = new DebugRig();
        // The digit row and the keypad have separate key codes, and only Alpha1 may open the card
        // choice.
        rig.Press(Key.Keypad1);
        rig.Game.Step();
        Assert.Null(rig.Choice);
    }

    [Fact]
    public void Space_and_one_in_one_frame_open_both_popups_the_debug_popup_first()
    {
        var rig = new DebugRig();
        // The keys are tapped with Alpha1 first, yet the debug popup must be made first: the order
        // comes from how the frame handles the keys, not from the order of the taps.
        rig.Press(Key.Alpha1, Key.Space);
        rig.Game.Step();

        var debug = Assert.IsType<DebugPopUp>(rig.Popup);
        var choice = Assert.IsType<PopUpCardChoosing>(rig.Choice);
        // Made first, so it lies under the card choice.
        Assert.True(debug.Transform.GetSiblingIndex() < choice.Transform.GetSiblingIndex());
        // The card choice held the game after the debug popup did: its pause is the one in force.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
    }

    [Fact]
    public void All_five_keys_in_one_frame_all_act_in_their_order()
    {
        var rig = WithPerk();
        // Tapped in the reverse of the expected order, so the log order checked below cannot come
        // from the taps.
        rig.Press(Key.E, Key.S, Key.I, Key.Alpha1, Key.Space);
        rig.Game.Step();

        Assert.NotNull(rig.Popup);
        Assert.NotNull(rig.Choice);
        var infos = rig.Infos.ToList();
        // IndexOf gives -1 for a missing line, so the lower bound demands that the perk line
        // exists and the upper bound that it precedes the sound line. With the sound at index 5,
        // the perk line must lie at 0 to 4.
        Assert.InRange(infos.IndexOf(TrapPerkLine), 0, infos.IndexOf(LogLines.PlaySound) - 1);
        Assert.Equal(1, rig.Sounds.Count(SoundType.btnClick));
        // The burst's first vegetable comes at once; the popups have stopped the rest.
        rig.Game.Host.StepSeconds(1f);
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void Space_while_the_popup_is_open_returns_the_same_popup()
    {
        var rig = new DebugRig();
        var first = rig.OpenPopup();
        rig.Press(Key.Space);
        rig.Game.Step();

        Assert.Same(first, rig.Popup);
        // Counts inactive popups too, so a second copy that was made but hidden would fail here.
        Assert.Single(EngineObject.FindObjectsOfType<DebugPopUp>(includeInactive: true));
    }

    [Fact]
    public void No_key_acts_while_the_level_field_has_the_keyboard()
    {
        var rig = WithPerk();
        var popup = rig.OpenPopup();
        popup.InputFieldLevel!.ActivateInputField();
        // Lets the field take the focus for a frame before the keys arrive.
        rig.Game.Step();

        rig.Press(Key.Space, Key.Alpha1, Key.I, Key.S, Key.E);
        rig.Game.Step();

        // The popup was open already, so only the count can show that Space did not make another.
        Assert.Single(EngineObject.FindObjectsOfType<DebugPopUp>(includeInactive: true));
        Assert.Null(rig.Choice);
        Assert.DoesNotContain(TrapPerkLine, rig.Infos);
        Assert.DoesNotContain(LogLines.PlaySound, rig.Infos);
        Assert.Empty(rig.Spawned);
        // The keys went to the field instead.
        Assert.Contains("1", popup.InputFieldLevel.Text);

        popup.InputFieldLevel.DeactivateInputField();
        rig.Press(Key.E);
        // The popup still stops the game, so the burst gets no further than its first vegetable,
        // in the frame that Press runs.
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void Without_the_debug_switch_the_level_has_no_tools_and_the_keys_do_nothing()
    {
        var rig = WithPerk(debugTools: false);
        rig.Press(Key.Space, Key.Alpha1, Key.I, Key.S, Key.E);
        rig.Game.Host.StepSeconds(1f);

        Assert.Null(rig.Controller);
        // The popup's template must be absent too, not just the controller that would open it.
        Assert.Null(rig.Game.Runtime.Resources.Load<Template>(DebugContent.PopUpPath));
        Assert.Null(rig.Popup);
        Assert.Null(rig.Choice);
        Assert.DoesNotContain(TrapPerkLine, rig.Infos);
        Assert.DoesNotContain(LogLines.PlaySound, rig.Infos);
        Assert.Empty(rig.Spawned);
        Assert.Null(EngineObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "BtnDebug"));
    }

    /// <summary>
    /// Button name and the start of the spawned object's name. The two can differ, as BtnMelon
    /// brings the watermelon.
    /// </summary>
    public static TheoryData<string, string> SpawnButtons => new()
    {
        { "BtnCarrot", EnemyKinds.CarrotName },
        { "BtnPotato", EnemyKinds.PotatoName },
        { "BtnMelon", EnemyKinds.WatermelonName },
        { "BtnBroccoli", EnemyKinds.BroccoliName },
        { "BtnPumpkin", EnemyKinds.PumpkinName },
    };

    /// <summary>
    /// The name must match exactly, and First throws when there is no such button, so a missing one
    /// fails the test at the lookup.
    /// </summary>
    private static Button SideButton(string name)
        => EngineObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

    [Theory]
    [MemberData(nameof(SpawnButtons))]
    public void Each_spawn_button_brings_one_vegetable_of_its_kind(string button, string kind)
    {
        var rig = new DebugRig();
        SideButton(button).Press();
        SideButton(button).Press();

        Assert.Equal(2, rig.Spawned.Count);
        // Kind holds the name of the spawned object, of which only the beginning has to be the
        // kind's name.
        Assert.All(rig.Spawned, s => Assert.StartsWith(kind, s.Kind));
    }

    [Fact]
    public void The_side_buttons_open_the_popup_and_start_a_burst()
    {
        var rig = new DebugRig();
        // The name ends in the multiplication sign, not the letter x. The burst is started before
        // the popup opens, so one vegetable is out when time stops.
        SideButton("Btn5×").Press();
        SideButton("BtnDebug").Press();
        rig.Game.Step();

        Assert.NotNull(rig.Popup);
        Assert.Single(rig.Spawned);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch without overlapping: with a from 0 to 10 and b from
    /// 10 to 20 on X, b.X &lt; a.XMax is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_side_buttons_stand_clear_of_the_top_bar()
    {
        var rig = new DebugRig();
        var topBar = ((UIController)rig.Context.UIService!).TopBar!;
        var bar = topBar.GetComponentsInChildren<Image>().Where(i => i.GameObject.ActiveInHierarchy).ToList();
        // With no images to compare, the loop below would pass without checking anything.
        Assert.NotEmpty(bar);

        foreach (var name in new[] { "BtnDebug", "Btn5×", "BtnCarrot", "BtnPumpkin" })
        {
            var button = RectTransform.Of(SideButton(name).GameObject)!.GetScreenRect();
            // Collects the names of the covering images, so a failure shows which part of the bar
            // is in the way.
            var hidden = bar.Where(i => Overlap(button, RectTransform.Of(i.GameObject)!.GetScreenRect())).Select(i => i.GameObject.Name);
            Assert.Empty(hidden);
        }
    }

    [Fact]
    public void A_missing_spawner_or_kind_spawns_nothing_and_says_so()
    {
        var rig = new DebugRig();
        var controller = rig.Controller!;
        controller.Potato = null;
        controller.SpawnPotato();
        Assert.Contains(LogLines.NoEnemySetup, rig.Warnings);

        // The remembered spawner went with its object: it is looked for again, and there is none.
        controller.SpawnCarrot();
        // The carrot must work here, both to show that the missing potato harms no other kind and
        // to make the controller find the spawner before it is destroyed.
        Assert.Single(rig.Spawned);
        EngineObject.Destroy(rig.Game.Find<EnemySpawner>()!.GameObject);
        rig.Game.Step();
        controller.SpawnCarrot();
        controller.OnSpawnEnemies();
        // One warning from the single spawn and one from the burst: a burst without a spawner must
        // not warn once for each of its five vegetables.
        Assert.Equal(2, rig.Warnings.Count(w => w == LogLines.NoEnemySpawner));
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void A_required_button_that_is_missing_is_skipped_with_a_warning()
    {
        // The change has to be handed in through before, since the rig's constructor loads the
        // scene and runs its first frames. The added part clears the field during loading, once
        // the controller can be found.
        var rig = new DebugRig(before: game => MainScene.AddPart(game.Runtime, _ =>
            EngineObject.FindObjectOfType<DebugController>()!.BtnSpawn3 = null));
        rig.Game.Step();

        Assert.Contains(LogLines.MissingDebugButton + nameof(DebugController.BtnSpawn3), rig.Warnings);
        // A missing button must not keep the others from being bound.
        SideButton("BtnCarrot").Press();
        Assert.Single(rig.Spawned);
    }

    [Fact]
    public void The_debug_button_lets_go_of_the_controller_when_it_is_destroyed()
    {
        var rig = new DebugRig();
        var button = SideButton("BtnDebug");
        // Counted before and compared afterwards, so other listeners on the button do not matter:
        // exactly one has to go.
        int bound = button.OnClick.ListenerCount;
        // Destroys the component alone. The button stays, so its listener count can still be read.
        EngineObject.Destroy(rig.Controller!);
        rig.Game.Step();
        Assert.Equal(bound - 1, button.OnClick.ListenerCount);
    }
}
