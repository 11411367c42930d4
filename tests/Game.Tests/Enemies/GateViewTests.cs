/*
 * Follows a hit on the gate through to what the player sees: health bar, door transparency,
 * visitor counter and door shake, plus the door's own swing and its turn back to rest. The
 * constructor wires a small scene without loading a level, and the tests then hit the gate or
 * touch the door and step the host until the animations are partly or fully done. A separate class
 * loads a whole level to check that a screen tap finds the door.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

public class GateViewTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    private readonly Gates2 _gate;
    private readonly Transform _door;
    private readonly VisitorsCounter _counter;

    public GateViewTests()
    {
        var context = new GameObject("Context").AddComponent<Context>();
        var world = new GameObject("World").AddComponent<WorldService>();
        context.WorldService = world;
        _gate = GateModel.Build(null, Vector3.Zero, 10f);
        // The counter built below is handed no gate, so the gate has to be registered on the world
        // service before it is built and the first step runs.
        world.Gates = _gate;
        _door = _gate.Transform.Find("Door")!;
        _counter = EnemiesContent.BuildVisitorsCounter();
        _host.Step();
    }

    /// <summary>
    /// The bar sits on the gate's own object, while look, shaker and leaves sit on its "Door"
    /// child.
    /// </summary>
    private GatesHealthView Bar => _gate.GetComponent<GatesHealthView>()!;
    private GatesView Look => _door.GetComponent<GatesView>()!;
    private UnsteadyDoor Shaker => _door.GetComponent<UnsteadyDoor>()!;
    private InteractableDoor Leaves => _door.GetComponent<InteractableDoor>()!;
    private Material LeafMaterial => _door.Find("HingeLeft")!.Find("Leaf")!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    [Fact]
    public void Before_any_hit_the_bar_is_hidden_the_door_solid_and_the_counter_shows_its_template_text()
    {
        Assert.False(Bar.Slider!.GameObject.ActiveSelf);
        Assert.False(Look.IsHalfTransparent);
        Assert.Equal(1f, LeafMaterial.Color.A);
        // The gate counts 10 here, so "20" shows that the label isn't filled from the gate until a
        // hit reports a count.
        Assert.Equal("20", _counter.CounterText!.TextValue);
    }

    [Fact]
    public void The_first_hit_raises_the_bar_into_place_turns_the_leaves_half_transparent_and_counts_down()
    {
        var slider = Bar.Slider!;
        // Read before the hit, because the hit drops the slider more than half a unit below this
        // place and lets it rise back.
        var place = slider.Transform.Position;

        _gate.TakeDamage(0.5f);
        Assert.True(slider.GameObject.ActiveSelf);
        Assert.Equal(0f, slider.Transform.LocalScale.X);
        Assert.True(slider.Transform.Position.Y < place.Y - 0.5f);
        Assert.Equal(0.45f, LeafMaterial.Color.A);
        Assert.Equal("9.5", _counter.CounterText!.TextValue);

        _host.StepSeconds(0.6f);
        Assert.Equal(place, slider.Transform.Position, new KitchenSiege.Game.Tests.Player.Vector3Tolerance(0.001f));
        // 10 - 0.5 = 9.5 of 10, once the slide has ended.
        Assert.Equal(0.95f, slider.Value, 3);

        // Later hits only slide the value; at 0 the bar and the label still follow.
        _gate.TakeDamage(20f);
        _host.StepSeconds(0.6f);
        Assert.Equal(0f, slider.Value, 3);
        Assert.Equal("0", _counter.CounterText!.TextValue);
        Assert.Equal(place, slider.Transform.Position, new KitchenSiege.Game.Tests.Player.Vector3Tolerance(0.001f));
    }

    [Fact]
    public void A_gate_with_a_maximum_of_zero_shows_an_empty_bar()
    {
        // Calls the handler directly with a maximum of 0; a plain 5 / 0 in floats would be
        // infinity, but the bar must end at 0.
        Bar.HandleGatesDamage(5f, 0f);
        _host.StepSeconds(0.6f);
        Assert.Equal(0f, Bar.Slider!.Value);
    }

    // Counts already shown are kept; a count in another culture is written in it.
    [Theory]
    [InlineData(2.5f, ".", "7.5")]
    [InlineData(2.5f, ",", "7,5")]
    [InlineData(3f, ",", "7")]
    public void The_counter_writes_each_count_in_the_current_culture(float damage, string separator, string expected)
    {
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests on this thread would format numbers differently.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            _gate.TakeDamage(damage);
            // A hit of 0 changes no count but reports it again. That shows 7.5 twice in the
            // invariant culture, then once more after the switch, where text remembered by count
            // alone would still read "7.5" instead of "7,5".
            _gate.TakeDamage(0f);
            // InvariantCulture is read-only; its clone can be changed.
            var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = separator;
            System.Globalization.CultureInfo.CurrentCulture = culture;
            _gate.TakeDamage(0f);
            Assert.Equal(expected, _counter.CounterText!.TextValue);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Hits_on_the_gate_after_warm_up_allocate_nothing()
    {
        // Every count the hits will show has been shown once.
        _gate.GatesHealthCount = _gate.MaxGatesHealthCount = 1000f;
        // Shows 999 down to 987. The measured hits then run from 997 over 996 to 987, all counts
        // already shown, so no new text has to be built for them.
        for (int i = 0; i < 13; i++)
        {
            _gate.TakeDamage(1f);
            _host.StepSeconds(0.5f);
        }
        _gate.GatesHealthCount = 997f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            _gate.TakeDamage(1f);
            // Alternates between a hit that lands while the last shake is still running and one
            // that lands after it, so both paths are measured.
            _host.StepSeconds(i % 2 == 0 ? 0.1f : 0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("987", _counter.CounterText!.TextValue);
        Assert.Equal(0.987f, Bar.Slider!.Value, 3);
    }

    [Fact]
    public void Two_hits_within_one_shake_shake_once_and_a_hit_after_it_shakes_again()
    {
        var rest = _door.Position;
        _gate.TakeDamage(1f);
        _host.StepSeconds(0.2f);
        Assert.True(Shaker.IsShaking);
        _gate.TakeDamage(1f);
        // One shake lasts more than 0.2 s and at most 0.4 s. Had the second hit restarted it at
        // 0.2 s, it would still be running now.
        _host.StepSeconds(0.2f);
        // The second hit neither restarted nor lengthened it.
        Assert.False(Shaker.IsShaking);
        Assert.Equal(rest, _door.Position, new KitchenSiege.Game.Tests.Player.Vector3Tolerance(0.001f));

        _gate.TakeDamage(1f);
        Assert.True(Shaker.IsShaking);
    }

    [Fact]
    public void A_second_tap_finishes_the_first_swing_at_once_and_starts_a_new_one()
    {
        var left = _door.Find("HingeLeft")!;
        var rest = left.LocalRotation;
        Leaves.Interact();
        _host.StepSeconds(0.15f);
        Assert.NotEqual(rest, left.LocalRotation);

        // This tap comes in mid-swing. If the new swing took the half-turned leaf as its start, it
        // would end there and not at the rest rotation checked below.
        Leaves.Interact();
        _host.Step();
        _host.StepSeconds(0.7f);
        Assert.Equal(2, Leaves.Interactions);
        Assert.True(Quaternion.Dot(rest, left.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void R_turns_the_door_back_to_its_rest_rotation_in_one_second()
    {
        _door.Rotation = VectorMath.Euler(0f, 40f, 0f);
        _host.Input().Tap(Key.R);
        _host.StepSeconds(0.5f);
        Assert.NotEqual(Quaternion.Identity, _door.Rotation);
        Assert.DoesNotContain(LogLines.DoorRotationComplete, _host.LogSink.Messages(LogLevel.Info));

        // Brings the total to 1.05 s, just past the one-second turn. A dot product near 1 means
        // that the two rotations match.
        _host.StepSeconds(0.55f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, _door.Rotation) > 0.9999f);
        Assert.Single(_host.LogSink.Messages(LogLevel.Info), LogLines.DoorRotationComplete);
    }
}

public class DoorTapTests
{
    [Fact]
    public void A_tap_on_the_door_reaches_it_through_the_joystick_area_and_a_tap_elsewhere_does_not()
    {
        var level = new DropLevel();
        var door = EngineObject.FindObjectOfType<InteractableDoor>()!;
        var camera = Camera.Main!;
        // Projects a point on the door, off its origin, to the screen; only X and Y are used for
        // the click.
        var onDoor = camera.WorldToScreenPoint(door.Transform.Position + new Vector3(0.6f, 1.2f, 0f));
        var keys = level.Game.Host.Input();

        keys.Click(new Vector2(onDoor.X, onDoor.Y));
        level.Game.Step(3);
        Assert.Equal(1, door.Interactions);

        var onFloor = camera.WorldToScreenPoint(level.Chef.Transform.Position + new Vector3(2f, 0f, 2f));
        keys.Click(new Vector2(onFloor.X, onFloor.Y));
        level.Game.Step(3);
        // Still 1 from the first tap: the tap on the floor beside the chef added nothing.
        Assert.Equal(1, door.Interactions);
    }
}
