/*
 * Drives rigid bodies through whole simulated runs and checks where they end up: resting on a
 * floor, stopped by a wall, sliding, pushed apart, or moved by forces. Each test builds its scene
 * with the Shapes helpers, advances the headless host by steps or seconds, then reads positions
 * and velocities straight from the objects. The falling test also reads the static contact
 * journal, which the constructor empties because it outlives the test instance. Expected positions
 * follow from the shapes' half sizes, and expected speeds from the 0.02 s frame set in
 * Shapes.Host.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Physics;

public class BodyTests
{
    private readonly HeadlessHost _host = Shapes.Host();

    public BodyTests() => ContactLog.Journal.Clear();

    /// <summary>
    /// Names the shape "body" and attaches a log, so its journal entries start with "body&gt;". A
    /// kind other than "sphere" or "capsule" becomes a box. All three reach 0.5 from the centre
    /// along x, which lets the wall test share one stopping point.
    /// </summary>
    private static Collider MakeShape(string kind, Vector3 at) => kind switch
    {
        "sphere" => Shapes.Sphere("body", at, 0.5f, log: true),
        "capsule" => Shapes.Capsule("body", at, 0.5f, 2f, log: true),
        _ => Shapes.Box("body", at, Vector3.One, log: true),
    };

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("box", 0.5f)]
    public void A_falling_body_comes_to_rest_on_the_floor_and_stays_in_contact(string kind, float restHeight)
    {
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0 and a resting body's
        // centre sits at its own half height: 1 for the capsule of height 2, 0.5 for the others.
        Shapes.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var body = MakeShape(kind, new Vector3(0, 4, 0)).Body(gravity: true);
        _host.StepSeconds(3f);
        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
        Assert.InRange(body.Transform.Position.Y, restHeight - 0.02f, restHeight + 0.02f);
        Assert.InRange(body.Velocity.Y, -0.01f, 0.01f);
        // The journal covers all 3 seconds, so one enter and no exit show that the body did not
        // bounce or jitter out of contact while settling.
        Assert.Equal(1, ContactLog.Journal.Count(e => e == "body>floor:CollisionEnter"));
        Assert.DoesNotContain("body>floor:CollisionExit", ContactLog.Journal);
    }

    [Fact]
    public void Gravity_off_holds_a_body_and_a_kinematic_body_ignores_velocity()
    {
        // The three spheres stand 5 apart, so no contact disturbs them. The kinematic one has
        // gravity switched on as well, so its unchanged position covers both gravity and velocity.
        var floating = Shapes.Sphere("floating", new Vector3(0, 4, 0), 0.5f).Body(gravity: false);
        var kinematic = Shapes.Sphere("kinematic", new Vector3(5, 4, 0), 0.5f).Body(gravity: true, kinematic: true);
        kinematic.Velocity = new Vector3(3, 0, 0);
        var thrown = Shapes.Sphere("thrown", new Vector3(10, 4, 0), 0.5f).Body(gravity: false);
        thrown.Velocity = new Vector3(2, 0, 0);
        _host.StepSeconds(1f);
        Assert.Equal(new Vector3(0, 4, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(5, 4, 0), kinematic.Transform.Position);
        // 10 + 2 units a second for 1 second = 12.
        Assert.Equal(12f, thrown.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void A_body_driven_into_a_wall_stops_at_its_face(string kind)
    {
        // The near face is at 5 - 0.5 = 4.5, so a shape reaching 0.5 ahead must stop with its
        // centre at 4. Unhindered it would travel 4 * 3 = 12 units.
        Shapes.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 10));
        var body = MakeShape(kind, Vector3.Zero).Body();
        // The contact can take away the approach speed, so the driver sets it again each frame and
        // keeps the body pressing on the wall.
        var driver = body.GameObject.AddComponent<Driver>();
        driver.Velocity = new Vector3(4, 0, 0);
        _host.StepSeconds(3f);
        // The upper bound of 4.0 allows no sinking into the wall; the lower one accepts a gap of
        // up to 0.04.
        Assert.InRange(body.Transform.Position.X, 3.98f - 0.02f, 4.0f);
    }

    [Fact]
    public void A_body_pushed_against_a_turned_wall_slides_along_it_without_passing()
    {
        var wall = Shapes.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 20));
        wall.Transform.Rotation = VectorMath.Euler(0, 30, 0);
        var body = Shapes.Sphere("ball", Vector3.Zero, 0.5f).Body();
        body.GameObject.AddComponent<Driver>().Velocity = new Vector3(4, 0, 0);
        _host.StepSeconds(3f);
        // Signed distance from the wall's near face along its normal stays at least the radius.
        Vector3 normal = Vector3.Transform(-Vector3.UnitX, wall.Transform.Rotation);
        // The dot product measures from the wall's centre plane; taking off half its thickness,
        // 0.5, gives the distance from the near face.
        float gap = Vector3.Dot(body.Transform.Position - wall.Transform.Position, normal) - 0.5f;
        Assert.InRange(gap, 0.5f - 0.03f, 0.6f);
        // Taking the part along the normal out of (4, 0, 0) leaves about (1, 0, 1.73), so the ball
        // gains z for as long as it slides.
        Assert.True(body.Transform.Position.Z > 1f, "slid along the wall");
    }

    [Fact]
    public void Kinematic_shapes_push_dynamic_bodies_and_triggers_push_nothing()
    {
        var gate = Shapes.Box("gate", new Vector3(0, 0, 0), new Vector3(1, 2, 4));
        gate.Body(kinematic: true);
        Shapes.Box("zone", new Vector3(0, 0, 10), new Vector3(4, 4, 4), trigger: true);
        // The gate's face is at x = 0.5, so a ball of radius 0.5 belongs at x = 1. Starting at 0.7
        // it overlaps by 0.3, which one step must clear in full.
        var ball = Shapes.Sphere("ball", new Vector3(0.7f, 0, 0), 0.5f).Body();
        var ghost = Shapes.Sphere("ghost", new Vector3(0, 0, 10), 0.5f).Body();
        _host.Step();
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        Assert.Equal(new Vector3(0, 0, 10), ghost.Transform.Position);
        Assert.Equal(Vector3.Zero, gate.Transform.Position);
    }

    [Fact]
    public void Two_dynamic_bodies_part_with_the_lighter_moving_more()
    {
        // The centres are 0.8 apart and the radii add up to 1, an overlap of 0.2. With masses in
        // the ratio 1 to 3 the light ball takes 0.15 of it and the heavy one 0.05, giving -0.55
        // and 0.45.
        var light = Shapes.Sphere("light", new Vector3(-0.4f, 0, 0), 0.5f).Body();
        var heavy = Shapes.Sphere("heavy", new Vector3(0.4f, 0, 0), 0.5f).Body();
        heavy.Mass = 3f;
        _host.Step(3);
        float gap = heavy.Transform.Position.X - light.Transform.Position.X;
        Assert.InRange(gap, 0.99f, 1.01f);
        Assert.Equal(-0.55f, light.Transform.Position.X, 2);
        Assert.Equal(0.45f, heavy.Transform.Position.X, 2);
    }

    [Fact]
    public void Forces_and_impulses_change_the_velocity_of_a_dynamic_body()
    {
        var body = Shapes.Sphere("ball", Vector3.Zero, 0.5f).Body();
        body.Mass = 2f;
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse acts at once, before any step: 4 / mass 2 = 2.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        body.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        _host.Step();
        // A force waits for the step: 100 / 2 * 0.02 s = 1. The unchanged value after a second
        // step shows that the force was spent by the first.
        Assert.Equal(1f, body.Velocity.Z, 4);
        _host.Step();
        Assert.Equal(1f, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_shape_finds_its_body_again_after_bodies_come_and_go_and_its_parents_change()
    {
        var holder = GameObject.Create("holder", Vector3.Zero);
        var middle = GameObject.Create("middle", Vector3.Zero);
        middle.Transform.SetParent(holder.Transform, false);
        var shape = Shapes.Sphere("child", Vector3.Zero, 0.5f);
        shape.Transform.SetParent(middle.Transform, false);
        // The body is read before and after every change below, so an answer remembered from an
        // earlier read would fail the next assertion.
        Assert.Null(shape.AttachedRigidbody);

        var outer = holder.AddComponent<Rigidbody>();
        Assert.Same(outer, shape.AttachedRigidbody);
        var inner = middle.AddComponent<Rigidbody>();
        // The nearest body up the parent chain wins, so the one on the middle object replaces the
        // one on the holder.
        Assert.Same(inner, shape.AttachedRigidbody);

        // A parent higher up the chain moves elsewhere: the shape follows its new chain.
        var other = GameObject.Create("other", Vector3.Zero);
        var otherBody = other.AddComponent<Rigidbody>();
        middle.Transform.SetParent(other.Transform, false);
        Assert.Same(inner, shape.AttachedRigidbody);
        EngineObject.Destroy(inner);
        // The lookup is checked once a step has followed the Destroy call; with the inner body
        // gone the search goes on up to the other object.
        _host.Step();
        Assert.Same(otherBody, shape.AttachedRigidbody);
        middle.Transform.SetParent(holder.Transform, false);
        Assert.Same(outer, shape.AttachedRigidbody);

        // The body it found is the one that carries it in the fixed step.
        outer.UseGravity = false;
        outer.Velocity = new Vector3(2, 0, 0);
        _host.StepSeconds(1f);
        Assert.Equal(2f, shape.Transform.Position.X, 1);
        // The closest point to a far target on +x is the sphere's surface, so subtracting the
        // radius gives the centre the collider itself works with, which must have moved along with
        // the transform.
        Assert.Equal(2f, shape.ClosestPoint(new Vector3(10, 0, 0)).X - 0.5f, 1);
    }

    /// <summary>Sets the body's velocity every frame, as the player's mover does.</summary>
    private sealed class Driver : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Needs a Rigidbody on the same object: the lookup result is used without a null check.
        /// </summary>
        protected override void Update() => GetComponent<Rigidbody>()!.Velocity = Velocity;
    }
}
