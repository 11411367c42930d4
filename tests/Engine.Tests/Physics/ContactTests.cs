/*
 * Checks which pairs of shapes report contacts, with which events and in what order, as shapes
 * move, change, vanish or get listeners. Tests place shapes with the Shapes helpers, often with a
 * ContactLog attached, and compare the journal of a single step, taken through StepAndTake, with
 * an exact list. Since that comparison includes order, creation order and the order of adding
 * components are part of each expectation. Small behaviours nested here stand in where a log is
 * not enough: they destroy themselves, throw, capture collision data or drift.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Physics;

using Navigation = KitchenSiege.Engine.Navigation;
using Physics = KitchenSiege.Engine.Physics;

public class ContactTests
{
    private readonly HeadlessHost _host = Shapes.Host();
    /// <summary>
    /// Returns the very list the logs write to, so clearing it here empties the shared journal.
    /// </summary>
    private static List<string> J => ContactLog.Journal;

    public ContactTests() => J.Clear();

    /// <summary>
    /// Runs one step and returns only what that step reported; entries left from earlier are
    /// dropped first. The result is a copy, because the shared list is emptied again before
    /// returning.
    /// </summary>
    private List<string> StepAndTake()
    {
        J.Clear();
        _host.Step();
        var copy = J.ToList();
        J.Clear();
        return copy;
    }

    [Fact]
    public void A_shape_moved_by_its_transform_enters_stays_exits_and_enters_again()
    {
        // The zone reaches 1 from its centre and the ball has radius 0.5, so they overlap while
        // |x| is below 1.5: 1.2, 0, -1 and 0.5 are inside, 5 and -3 outside. Neither has a body,
        // which a trigger contact does not need. The zone comes first in each pair because it was
        // created first.
        Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        var mover = Shapes.Sphere("ball", new Vector3(5, 0, 0), 0.5f, log: true);

        // x of the ball per step, and what each step reports.
        var plan = new (float x, string[] events)[]
        {
            (5f, Array.Empty<string>()),
            (1.2f, new[] { "zone>ball:TriggerEnter", "ball>zone:TriggerEnter" }),
            (0f, new[] { "zone>ball:TriggerStay", "ball>zone:TriggerStay" }),
            (-1f, new[] { "zone>ball:TriggerStay", "ball>zone:TriggerStay" }),
            (-3f, new[] { "zone>ball:TriggerExit", "ball>zone:TriggerExit" }),
            (-3f, Array.Empty<string>()),
            (0.5f, new[] { "zone>ball:TriggerEnter", "ball>zone:TriggerEnter" }),
        };
        foreach (var (x, events) in plan)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            Assert.Equal(events, StepAndTake());
        }
    }

    [Theory]
    [InlineData("tween")]
    [InlineData("agent")]
    public void A_shape_carried_by_a_tween_or_an_agent_enters_stays_in_and_exits_a_zone(string mover)
    {
        // A trap across a lane; an enemy crosses it from x = -4 to x = 4 at 2 units a second.
        Shapes.Box("trap", Vector3.Zero, new Vector3(2, 2, 4), trigger: true, log: true);
        // Without a log on the enemy only the trap's side is recorded, so each step adds at most
        // one entry.
        var enemy = Shapes.Sphere("enemy", new Vector3(-4, 0, 0), 0.25f);
        if (mover == "tween") enemy.Transform.DoMove(new Vector3(4, 0, 0), 4f).SetEase(Ease.Linear);
        else
        {
            // The floor spans x from -6 to 6, which covers both ends of the walk.
            Navigation.BuildFloor(new[] { new Rect(-6, -2, 12, 4) });
            var agent = enemy.GameObject.AddComponent<NavMeshAgent>();
            agent.Speed = 2f;
            // So high an acceleration brings the agent to full speed almost at once, so its stay
            // count fits the same range as the linear tween's.
            agent.Acceleration = 1000f;
            agent.SetDestination(new Vector3(4, 0, 0));
        }
        var seen = new List<string>();
        // 250 frames of 0.02 s are 5 seconds; the crossing takes 8 / 2 = 4, so the exit falls
        // inside the run.
        for (int frame = 0; frame < 250; frame++) seen.AddRange(StepAndTake());

        // One enter, a stay every step while inside (about 1.25 s at 50 steps a second), one exit.
        Assert.Equal("trap>enemy:TriggerEnter", seen[0]);
        Assert.Equal("trap>enemy:TriggerExit", seen[^1]);
        Assert.All(seen.Skip(1).SkipLast(1), e => Assert.Equal("trap>enemy:TriggerStay", e));
        // Overlap lasts while |x| is below 1 + 0.25, a stretch of 2.5 units or about 62 steps.
        // Taking 2 off the count removes the enter and the exit.
        Assert.InRange(seen.Count - 2, 58, 66);
    }

    [Fact]
    public void Shapes_that_only_touch_do_not_overlap()
    {
        Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        // 1 + 0.5 is exactly 1.5, and these values have no rounding error as floats, so this tests
        // the border itself: a distance equal to the sum is no overlap.
        Shapes.Sphere("ball", new Vector3(1.5f, 0, 0), 0.5f);
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void Every_shape_in_a_zone_gets_a_stay_each_step_in_creation_order()
    {
        Shapes.Sphere("zone", Vector3.Zero, 3f, trigger: true, log: true);
        // "b" is created first but sorts after "a" by name and by x, so only creation order yields
        // the expected lists.
        var b = Shapes.Sphere("b", new Vector3(1, 0, 0), 0.5f);
        var a = Shapes.Sphere("a", new Vector3(-1, 0, 0), 0.5f);
        Assert.Equal(new[] { "zone>b:TriggerEnter", "zone>a:TriggerEnter" }, StepAndTake());
        Assert.Equal(new[] { "zone>b:TriggerStay", "zone>a:TriggerStay" }, StepAndTake());
        Assert.Equal(new[] { "zone>b:TriggerStay", "zone>a:TriggerStay" }, StepAndTake());
    }

    [Fact]
    public void Exits_of_a_step_come_before_its_enters()
    {
        Shapes.Box("left", new Vector3(-3, 0, 0), new Vector3(2, 2, 2), trigger: true, log: true);
        Shapes.Box("right", new Vector3(3, 0, 0), new Vector3(2, 2, 2), trigger: true, log: true);
        var ball = Shapes.Sphere("ball", new Vector3(-3, 0, 0), 0.25f);
        // Takes the enter of the left zone out of the way, so that the next step holds just the
        // jump from one zone to the other.
        StepAndTake();
        ball.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new[] { "left>ball:TriggerExit", "right>ball:TriggerEnter" }, StepAndTake());
    }

    [Fact]
    public void Callbacks_reach_the_shape_object_and_the_body_object_above_it()
    {
        var bodyObject = GameObject.Create("body", new Vector3(10, 0, 0));
        bodyObject.AddComponent<Rigidbody>().UseGravity = false;
        bodyObject.AddComponent<ContactLog>();
        var child = GameObject.Create("hand", Vector3.Zero, bodyObject.Transform);
        // Puts the hand exactly on its parent at x = 10, where the zone is.
        child.Transform.LocalPosition = Vector3.Zero;
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        child.AddComponent<ContactLog>();
        Shapes.Box("zone", new Vector3(10, 0, 0), Vector3.One, trigger: true);

        // One contact has two receivers on this side: the object holding the shape hears it first,
        // then the object holding the body.
        Assert.Equal(new[] { "hand>zone:TriggerEnter", "body>zone:TriggerEnter" }, StepAndTake());
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_nothing()
    {
        var zone = Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        var ball = Shapes.Sphere("ball", Vector3.Zero, 0.5f, log: true);
        ball.GetComponent<ContactLog>()!.Enabled = false;
        Assert.Equal(new[] { "zone>ball:TriggerEnter" }, StepAndTake());

        // The zone's object goes inactive: its shape leaves, the ball's side would hear the exit (its log is off).
        ball.GetComponent<ContactLog>()!.Enabled = true;
        // The zone's own log goes inactive with its object, so just the ball's side, enabled again
        // above, can report the exit. The empty step after it shows that the pair is forgotten.
        zone.GameObject.SetActive(false);
        Assert.Equal(new[] { "ball>zone:TriggerExit" }, StepAndTake());
        Assert.Empty(StepAndTake());
    }

    public static IEnumerable<object[]> WaysToRemoveAShape => new[]
    {
        new object[] { "disable shape" },
        new object[] { "deactivate object" },
        new object[] { "destroy object" },
    };

    [Theory]
    [MemberData(nameof(WaysToRemoveAShape))]
    public void A_removed_shape_gives_the_other_side_an_exit_and_its_own_side_nothing(string how)
    {
        Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        // The ball has a log too, so an exit delivered to the removed side would show up as an
        // extra entry. With "disable shape" the ball's object and log stay active, and still that
        // side must hear nothing.
        var ball = Shapes.Sphere("ball", Vector3.Zero, 0.5f, log: true);
        StepAndTake();
        switch (how)
        {
            case "disable shape": ball.Enabled = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            // Handles "destroy object", and any other name as well.
            default: EngineObject.Destroy(ball.GameObject); break;
        }
        Assert.Equal(new[] { "zone>ball:TriggerExit" }, StepAndTake());
        Assert.Empty(StepAndTake());
    }

    /// <summary>Destroys its own object on its first contact, as a projectile does.</summary>
    private sealed class SelfDestroyer : Behaviour
    {
        /// <summary>
        /// Counts enters and stays alike, so a total of 1 rules out a second call of either kind.
        /// </summary>
        public int Calls;
        protected override void OnTriggerEnter(Collider other) { Calls++; Destroy(GameObject); }
        protected override void OnTriggerStay(Collider other) => Calls++;
    }

    [Fact]
    public void A_shape_destroyed_during_the_step_gets_no_further_contacts_that_step()
    {
        // The bolt overlaps both enemies at once, so two contacts are due in the step in which the
        // first one destroys it. The enemies are 1 apart with radii of 0.5 and have no bodies, so
        // they add no entries of their own.
        var bolt = Shapes.Sphere("bolt", Vector3.Zero, 0.5f, trigger: true);
        var destroyer = bolt.GameObject.AddComponent<SelfDestroyer>();
        Shapes.Sphere("first", new Vector3(0.5f, 0, 0), 0.5f, log: true);
        Shapes.Sphere("second", new Vector3(-0.5f, 0, 0), 0.5f, log: true);
        _host.Step();
        // The bolt heard its first contact only; both sides of that contact heard it, the second enemy never
        // saw the dead bolt.
        Assert.Equal(1, destroyer.Calls);
        Assert.Equal(new[] { "first>bolt:TriggerEnter" }, J.Where(e => e.Contains("bolt")).ToArray());
        J.Clear();
        _host.Step();
        // Only the enemy that heard the enter gets an exit; the second one has no contact to end.
        Assert.Equal(new[] { "first>bolt:TriggerExit" }, J);
    }

    [Fact]
    public void Solid_contacts_need_a_body_and_report_enter_stay_exit()
    {
        var wall = Shapes.Box("wall", Vector3.Zero, new Vector3(1, 4, 4), log: true);
        // The crate spans 0.4 to 1.4 and the wall ends at 0.5, so they overlap by 0.1 from the
        // start.
        var crate = Shapes.Box("crate", new Vector3(0.9f, 0, 0), Vector3.One, log: true);
        Assert.Empty(StepAndTake()); // two body-less solids never meet

        // A body on one of the two solids is enough, and a kinematic one will do. It is not pushed
        // out either, so the overlap lasts into the stay step.
        crate.Body(kinematic: true);
        Assert.Equal(new[] { "wall>crate:CollisionEnter", "crate>wall:CollisionEnter" }, StepAndTake());
        Assert.Equal(new[] { "wall>crate:CollisionStay", "crate>wall:CollisionStay" }, StepAndTake());
        crate.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new[] { "wall>crate:CollisionExit", "crate>wall:CollisionExit" }, StepAndTake());
        _ = wall;
    }

    private sealed class CollisionCapture : Behaviour
    {
        /// <summary>
        /// Keeps the collision data so that both sides can be compared after the step.
        /// </summary>
        public readonly List<Collision> Seen = new();
        protected override void OnCollisionEnter(Collision c) => Seen.Add(c);
    }

    [Fact]
    public void A_collision_tells_each_side_the_other_shape_and_a_normal_pointing_at_itself()
    {
        var wall = Shapes.Box("wall", Vector3.Zero, new Vector3(1, 4, 4));
        // The crate overlaps the wall by 0.05 and moves further in, so the first step both reports
        // the contact and has to resolve it.
        var crate = Shapes.Box("crate", new Vector3(0.95f, 0, 0), Vector3.One);
        var body = crate.Body();
        body.Velocity = new Vector3(-1, 0, 0);
        var wallSide = wall.GameObject.AddComponent<CollisionCapture>();
        var crateSide = crate.GameObject.AddComponent<CollisionCapture>();
        _host.Step();
        var w = Assert.Single(wallSide.Seen);
        var c = Assert.Single(crateSide.Seen);
        Assert.Same(crate, w.Collider);
        // Each side is told about the other: the wall receives the crate's shape and body, the
        // crate receives the wall's.
        Assert.Same(body, w.Rigidbody);
        Assert.Same(wall, c.Collider);
        Assert.Same(wall.GameObject, c.GameObject);
        // Normals point towards the receiver: +x for the crate, which sits on that side of the
        // wall, and -x for the wall.
        Assert.True(Vector3.Distance(c.Normal, Vector3.UnitX) < 1e-4f, $"crate normal {c.Normal}");
        Assert.True(Vector3.Distance(w.Normal, -Vector3.UnitX) < 1e-4f, $"wall normal {w.Normal}");
        // The point must lie near the touching faces, around the wall's face at x = 0.5.
        Assert.InRange(c.Point.X, 0.4f, 0.6f);
        // The push-out stopped the crate's approach.
        Assert.True(body.Velocity.X >= 0f);
    }

    [Fact]
    public void Switching_a_shape_to_trigger_ends_the_solid_contact_and_starts_a_trigger_one()
    {
        Shapes.Box("wall", Vector3.Zero, new Vector3(1, 4, 4), log: true);
        var crate = Shapes.Box("crate", new Vector3(0.9f, 0, 0), Vector3.One);
        crate.Body(kinematic: true);
        StepAndTake();
        // The overlap itself does not change. The pair still ends as a solid contact and begins as
        // a trigger contact in the same step, instead of carrying on with a stay.
        crate.IsTrigger = true;
        Assert.Equal(new[] { "wall>crate:CollisionExit", "wall>crate:TriggerEnter" }, StepAndTake());
    }

    [Fact]
    public void Shapes_of_one_body_and_a_static_object_with_its_child_zone_do_not_meet()
    {
        // A player: body, solid capsule and a trigger attack zone on the same body.
        var player = Shapes.Capsule("player", Vector3.Zero, 0.5f, 2f, log: true);
        player.Body();
        // The attack zone shares the capsule's centre and body, so the two overlap fully; only the
        // common body keeps them from reporting.
        var zone = player.GameObject.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 3f;
        // A construction: solid box with a trigger zone on a child.
        var tower = Shapes.Box("tower", new Vector3(20, 0, 0), Vector3.One, log: true);
        // The tower has no body, so here the parent link between box and zone is what must keep
        // them apart. At x = 20 it is also well out of reach of the player's zone of radius 3.
        var towerZone = GameObject.Create("towerZone", new Vector3(20, 0, 0), tower.Transform);
        towerZone.AddComponent<SphereCollider>().IsTrigger = true;
        towerZone.AddComponent<ContactLog>();
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_never_meet()
    {
        Physics.IgnoreLayerCollision(8, 9);
        Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true, layer: 8);
        var ball = Shapes.Sphere("ball", Vector3.Zero, 0.5f, layer: 9);
        Assert.Empty(StepAndTake());
        // Passing false lifts the rule. The shapes have overlapped all along, but no contact was
        // recorded while ignored, so the next step starts with an enter, not a stay.
        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.Equal(new[] { "zone>ball:TriggerEnter" }, StepAndTake());
        _ = ball;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_other_receivers_still_hear()
    {
        var zone = Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.GameObject.AddComponent<Thrower>();
        // Added after the thrower, so it would hear nothing if the exception stopped delivery to
        // the receivers that follow.
        zone.GameObject.AddComponent<ContactLog>();
        Shapes.Sphere("ball", Vector3.Zero, 0.5f);
        Assert.Equal(new[] { "zone>ball:TriggerEnter" }, StepAndTake());
        // The logged error must carry both the exception's message and the name of the behaviour
        // that threw.
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains(nameof(Thrower)));
    }

    [Fact]
    public void A_pooled_object_reactivated_in_place_enters_again()
    {
        Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        var ball = Shapes.Sphere("ball", Vector3.Zero, 0.5f);
        StepAndTake();
        // Both switches happen between two steps, so the overlap looks the same at either step.
        // The contact must still end and start afresh, which a pure comparison of overlaps would
        // miss.
        ball.GameObject.SetActive(false);
        ball.GameObject.SetActive(true);
        Assert.Equal(new[] { "zone>ball:TriggerExit", "zone>ball:TriggerEnter" }, StepAndTake());
    }

    [Fact]
    public void A_listener_added_during_a_contact_hears_the_next_stay_and_a_removed_one_stops()
    {
        var zone = Shapes.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Shapes.Sphere("ball", Vector3.Zero, 0.5f);
        // Contacts are tracked even with nobody listening. That is why a log added later hears a
        // stay: the enter has already passed.
        Assert.Empty(StepAndTake());
        var log = zone.GameObject.AddComponent<ContactLog>();
        Assert.Equal(new[] { "zone>ball:TriggerStay" }, StepAndTake());
        EngineObject.Destroy(log);
        Assert.Empty(StepAndTake());
        zone.GameObject.AddComponent<ContactLog>();
        Assert.Equal(new[] { "zone>ball:TriggerStay" }, StepAndTake());
    }

    /// <summary>A seeded crowd: plain solids, zones, bodies and layers that ignore each other, all moving.</summary>
    private static List<string> CrowdJournal(float cellSize)
    {
        var host = Shapes.Host();
        // The shape helpers take no host, so the new host's runtime has to be current before
        // anything is created.
        host.Runtime.MakeCurrent();
        var world = host.Runtime.GetModule<PhysicsWorld>();
        world.BroadphaseCellSize = cellSize;
        world.IgnoreLayerCollision(1, 2);
        // The fixed seed gives every call the same crowd, so cell size is the only difference
        // between runs. Adding, removing or reordering draws changes all the shapes that follow.
        var rng = new Random(7);
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(rng.NextSingle() * 12f, 0f, rng.NextSingle() * 12f);
            int layer = rng.Next(3);
            // A quarter are trigger spheres, a quarter solid boxes and the rest solid spheres. The
            // index in each name keeps journal entries unique, which the duplicate check below
            // relies on.
            Collider shape = (i % 4) switch
            {
                0 => Shapes.Sphere($"zone{i}", at, 0.3f + rng.NextSingle(), trigger: true, log: true, layer: layer),
                1 => Shapes.Box($"box{i}", at, new Vector3(0.5f + rng.NextSingle()), log: true, layer: layer),
                _ => Shapes.Sphere($"solid{i}", at, 0.2f + rng.NextSingle() * 0.5f, log: true, layer: layer),
            };
            // Solids report only if one of the pair has a body, so some must have one. Kinematic
            // bodies are not pushed, which leaves the drift as the only source of movement.
            if (i % 7 == 0) shape.Body(kinematic: true);
            var drift = shape.GameObject.AddComponent<Drift>();
            // Each axis gets a speed between -2 and 2, so over 40 steps of 0.02 s a shape moves
            // less than 1.6 units along it.
            drift.Velocity = new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f) * 4f;
        }
        // One shape spanning many cells meets everything.
        Shapes.Box("slab", new Vector3(6f, 0f, 6f), new Vector3(30f, 0.2f, 30f), trigger: true, log: true);
        var journal = new List<string>();
        for (int step = 0; step < 40; step++)
        {
            J.Clear();
            host.Step();
            // Each pair is reported once a step.
            Assert.Equal(J.Count, J.Distinct().Count());
            journal.AddRange(J);
            // Marks the end of the step, so an event reported one step early or late makes the
            // journals differ.
            journal.Add("--");
        }
        J.Clear();
        return journal;
    }

    [Fact]
    public void The_contacts_of_a_moving_crowd_do_not_depend_on_the_broad_phase_cell_size()
    {
        // A cell of 1000 units dwarfs the 12 unit square of the crowd, so this run serves as the
        // reference. At 0.4 many shapes are wider than a cell and lie in several.
        var oneCell = CrowdJournal(1000f);
        // Guards against an empty comparison: equal journals would prove little if no trigger or
        // solid contacts had occurred.
        Assert.Contains(oneCell, e => e.Contains("TriggerEnter") && e.StartsWith("zone"));
        Assert.Contains(oneCell, e => e.Contains("CollisionStay"));
        Assert.Equal(oneCell, CrowdJournal(2f));
        Assert.Equal(oneCell, CrowdJournal(0.4f));
    }

    private sealed class Drift : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Moves the transform directly, since a kinematic body ignores its velocity and most of
        /// the crowd has no body at all.
        /// </summary>
        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void A_sphere_radius_changed_at_run_time_takes_effect_on_the_next_step()
    {
        var zone = Shapes.Sphere("zone", Vector3.Zero, 1f, trigger: true, log: true);
        // The centres are 4 apart. The radii add up to 1.5 at first, to 4.5 once the zone grows to
        // 4, and to 2.5 after it shrinks to 2, hence nothing, an enter and an exit.
        Shapes.Sphere("enemy", new Vector3(4, 0, 0), 0.5f);
        Assert.Empty(StepAndTake());
        zone.Radius = 4f;
        Assert.Equal(new[] { "zone>enemy:TriggerEnter" }, StepAndTake());
        zone.Radius = 2f;
        Assert.Equal(new[] { "zone>enemy:TriggerExit" }, StepAndTake());
    }
}
