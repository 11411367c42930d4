/*
 * Plays the real level scene headless and checks the chef together with what surrounds him: the
 * follow camera and its bounds, the on-screen stick, the training dummy and the walls. The nested
 * Level loads the scene, optionally changing it while it is built, and turns held keys into
 * movement. Most camera checks move the chef, wait for the damped camera to settle and then
 * compare positions or screen points. The classes at the end cover the obstacle mask and the first
 * levels held by the chef alone.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

/// <summary>The player's pieces in the real level scene: the chef, the stick, the follow camera, the dummy.</summary>
public class LevelSceneTests
{
    /// <summary>
    /// One loaded level per instance. The properties look things up afresh through the service and
    /// the context, so they are valid only after the constructor has loaded the scene.
    /// </summary>
    private sealed class Level
    {
        public readonly GameFixture Game = new();
        public ScriptedInputDevice Keys => Game.Host.Input();

        public Level(Action<MainSceneParts>? extraPart = null)
        {
            // The part must be registered before loading, because it runs while the scene is put
            // together; that is how a test changes settings before the level starts.
            if (extraPart != null) MainScene.AddPart(Game.Runtime, extraPart);
            Game.LoadScene(MainScene.Name).Step();
        }

        public PlayerService Service => PlayerService.FromContext()!;
        /// <summary>
        /// Null when the level could not create a chef, for example without a stick.
        /// </summary>
        public KitchenSiege.Game.Player.Player? Chef => Service.Instance;
        public CameraRig Rig => Context.Instance!.VirtualCamera!;
        public CameraFollower Follower => (CameraFollower)Context.Instance!.CameraFollower!;

        /// <summary>
        /// Holds the key for the given time; the two frames after the release let the game read it,
        /// so the chef is not still walking when the test goes on.
        /// </summary>
        public void Run(Key key, float seconds)
        {
            Keys.Press(key);
            Game.Host.StepSeconds(seconds);
            Keys.Release(key);
            Game.Step(2);
        }
    }

    [Fact]
    public void The_level_starts_with_the_chef_at_his_start_point_and_the_camera_on_him()
    {
        var level = new Level();
        Assert.Empty(level.Game.Errors);
        Assert.True(level.Service.IsPlayerInitialized);
        // The tolerance of 0.05 allows for the small shift physics may cause in the first frame.
        Assert.Equal(PlayerInstaller.StartPoint, level.Chef!.Transform.Position, new Vector3Tolerance(0.05f));
        Assert.Same(level.Chef.Transform, level.Rig.Follow);
        Assert.Same(level.Chef.Transform, level.Rig.LookAt);
        var confiner = level.Rig.Confiner!;
        Assert.True(confiner.Confine3D);
        Assert.Same(GameObject.FindWithTag(CameraFollower.ConfinerTag)!.GetComponent<Collider>(), confiner.BoundingVolume);
    }

    /// <summary>Share of a grid of screen points whose view ray meets the kitchen's floor, not a wall or nothing.</summary>
    private static float FloorShare()
    {
        var camera = Camera.Main!;
        float halfW = KitchenEnvironment.FloorWidth / 2f, halfL = KitchenEnvironment.FloorLength / 2f;
        int onFloor = 0, total = 0;
        // Both axes run from 0.05 to 0.95 in steps of 0.1, so 10 by 10 points are sampled, at the
        // centres of equal screen cells.
        for (float v = 0.05f; v < 1f; v += 0.1f)
            for (float u = 0.05f; u < 1f; u += 0.1f)
            {
                total++;
                var ray = camera.ScreenPointToRay(new Vector2(u * Screen.Width, v * Screen.Height));
                // A ray that is level or points upward never meets the floor. Skipping it also
                // avoids dividing by almost zero below, and it still counts in the total, so it
                // lowers the share.
                if (ray.Direction.Y >= -1e-4f) continue;
                // Solves for the distance at which the ray reaches height 0: from a height of 10
                // with a downward part of -0.5 that is 20 along the ray.
                var hit = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                // No wall stands in front of it (furniture on the floor counts as floor).
                if (Physics.Raycast(ray, out var first, 200f) && first.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal)) continue;
                // The floor is centred on the origin, so half its width and half its length are
                // the limits on either side.
                if (MathF.Abs(hit.X) <= halfW && MathF.Abs(hit.Z) <= halfL) onFloor++;
            }
        return onFloor / (float)total;
    }

    [Theory]
    [InlineData(Key.None, 0f)]
    [InlineData(Key.Up, 6f)]
    [InlineData(Key.Down, 6f)]
    [InlineData(Key.Left, 4f)]
    [InlineData(Key.Right, 4f)]
    public void At_every_wall_the_kitchen_floor_fills_most_of_the_view(Key key, float seconds)
    {
        var level = new Level();
        if (key != Key.None) level.Run(key, seconds);
        // Gives the damped camera time to come to rest, also in the case where the chef never
        // moved.
        level.Game.Host.StepSeconds(2f);

        // At the start about two thirds of the view is floor (the rest the side walls and the gate's wall);
        // at the far wall the camera once showed half wall and sky.
        float share = FloorShare();
        Assert.True(share >= 0.55f, $"only {share:P0} of the view is floor with the chef at {level.Chef!.Transform.Position}");
        var gate = Context.Instance!.WorldService!.Gates!.Transform.Position;
        // Walking down leads to the gate's wall, so only there must the gate itself be on screen.
        if (key == Key.Down)
        {
            var onScreen = Camera.Main!.WorldToScreenPoint(gate);
            Assert.InRange(onScreen.X, 0f, Screen.Width);
            Assert.InRange(onScreen.Y, 0f, Screen.Height);
        }
    }

    // The camera box of the kitchens keeps the camera within 2 of the middle and out of the gate's wall.
    [Theory]
    [InlineData(Key.Right, 2.5f, 0, 2f)]
    [InlineData(Key.Left, 2.5f, 0, -2f)]
    [InlineData(Key.Down, 3f, 2, -18f)]
    public void The_camera_stays_inside_the_kitchen_bounds(Key key, float seconds, int axis, float clamped)
    {
        var level = new Level();
        level.Run(key, seconds);
        level.Game.Host.StepSeconds(2f);
        var chef = level.Chef!.Transform.Position;
        var cam = level.Rig.Transform.Position;
        // Where the camera would stand on this axis (0 is X, 2 is Z) if nothing held it back.
        float free = (chef + level.Rig.FollowOffset)[axis];
        // Guards the test itself: if the chef had not gone far enough, the camera could match the
        // limit without any clamping. With a limit of 2, a free position of 3 passes and one of
        // 2.3 fails.
        Assert.True(MathF.Abs(free - clamped) > 0.5f, $"the chef went far enough to need the clamp (free {free})");
        Assert.Equal(clamped, cam[axis], 2);
        // The camera still keeps the chef in view, within the rig's dead zone (plus a little for damping).
        var onScreen = Camera.Main!.WorldToScreenPoint(chef);
        var zone = PlayerInstaller.CameraDeadZone;
        // The dead zone is a share of the screen centred at 0.5: a width of 0.2 would allow 0.38
        // to 0.62 with the margin of 0.02 added.
        Assert.InRange(onScreen.X / Screen.Width, 0.5f - zone.X / 2f - 0.02f, 0.5f + zone.X / 2f + 0.02f);
        Assert.InRange(onScreen.Y / Screen.Height, 0.5f - zone.Y / 2f - 0.02f, 0.5f + zone.Y / 2f + 0.02f);
    }

    [Fact]
    public void Inside_the_bounds_the_camera_sits_at_its_offset_from_the_chef()
    {
        var level = new Level();
        // A short walk that stays clear of the limits, so the full offset must show on all three
        // axes.
        level.Run(Key.Up, 1f);
        level.Game.Host.StepSeconds(2f);
        var expected = level.Chef!.Transform.Position + level.Rig.FollowOffset;
        Assert.Equal(expected, level.Rig.Transform.Position, new Vector3Tolerance(0.05f));
    }

    [Theory]
    [InlineData(true, false, false, "player")]
    [InlineData(false, false, false, "scene")]
    [InlineData(true, true, false, "point")]
    [InlineData(false, false, true, "point")]
    [InlineData(false, true, true, "point")]
    public void Pinned_axes_make_the_camera_follow_a_point(bool followPlayer, bool pinX, bool pinZ, string follows)
    {
        // Configured while the scene is built, before the follower sets up the rig. The confiner
        // is off so that its bounds play no part.
        var level = new Level(parts => ((CameraFollower)parts.Context.CameraFollower!)
            .Configure(followPlayer, pinX, pinZ, useConfiner: false));
        var chef = level.Chef!.Transform;
        var point = level.Follower.FollowPoint;
        // With no pinned axis the rig follows the chef or nothing, and no helper point exists;
        // those two cases end here.
        switch (follows)
        {
            case "player": Assert.Same(chef, level.Rig.Follow); Assert.Null(point); return;
            case "scene": Assert.Null(level.Rig.Follow); Assert.Null(point); return;
        }
        Assert.Same(point!.Transform, level.Rig.Follow);
        var created = point.Transform.Position;
        Assert.Equal(chef.Position, created);

        // Moving along both axes at once shows that the free axis follows the chef while the
        // pinned one does not.
        level.Keys.Press(Key.Right);
        level.Keys.Press(Key.Up);
        level.Game.Host.StepSeconds(0.5f);
        var p = point.Transform.Position;
        var c = chef.Position;
        // With both axes pinned the point stays where it was created. With one pinned, that axis
        // is 0 and the rest is the chef's: pinning X alone gives (0, c.Y, c.Z).
        if (pinX && pinZ) Assert.Equal(created, p);
        else
        {
            Assert.Equal(pinX ? 0f : c.X, p.X, 3);
            Assert.Equal(pinZ ? 0f : c.Z, p.Z, 3);
            Assert.Equal(c.Y, p.Y, 3);
        }
    }

    [Fact]
    public void A_level_without_a_stick_has_no_chef_but_keeps_its_camera_bounds()
    {
        // The canvas is switched off while the scene is built, so the search for the stick finds
        // nothing when the player is set up.
        var level = new Level(_ => GameObject.Find("JoystickCanvas")!.SetActive(false));
        Assert.Contains(LogLines.NoJoystick, level.Game.Errors);
        Assert.False(level.Service.IsPlayerInitialized);
        Assert.Null(level.Rig.Follow);
        Assert.NotNull(level.Rig.Confiner!.BoundingVolume);
        level.Game.Step(60);
        // The missing stick is reported once, not again on each of the 60 frames.
        Assert.Single(level.Game.Errors);
    }

    [Fact]
    public void Without_a_confiner_box_the_rig_gets_a_confiner_without_bounds()
    {
        var level = new Level();
        // The follower finds its bounds by tag, so removing the tag hides the box from the second
        // rig that is initialized next.
        GameObject.FindWithTag(CameraFollower.ConfinerTag)!.Tag = GameObject.Untagged;
        var rig = new GameObject("Second rig").AddComponent<CameraRig>();
        level.Follower.Initialize(rig);
        Assert.Same(level.Chef!.Transform, rig.Follow);
        Assert.NotNull(rig.Confiner);
        Assert.Null(rig.Confiner!.BoundingVolume);
    }

    [Fact]
    public void Standing_near_the_dummy_throws_knives_that_hit_it()
    {
        // No waves, so no enemy sends the dummy away.
        var level = new Level(parts => parts.Context.WaveService = null);
        var dummy = EngineObject.FindObjectOfType<TrainingDummy>()!;
        int hits = 0;
        // Only a drop below full health counts as a hit, so an event that reports full health is
        // left out.
        dummy.OnHealthChanged += (h, _) => { if (h < dummy.MaxHealth) hits++; };
        // A short step towards the dummy brings it into reach; after that the chef stands still
        // and attacks.
        level.Run(Key.Up, 0.1f);
        level.Game.Host.StepSeconds(3f);
        Assert.True(hits >= 3, $"{hits} knives hit the dummy");
        Assert.Equal(PlayerTemplates.MaxHealth, level.Chef!.PlayerLife!.Health);
    }

    [Fact]
    public void The_dummy_leaves_once_enemies_turn_up()
    {
        var level = new Level();
        Assert.NotNull(EngineObject.FindObjectOfType<TrainingDummy>());
        // The tag alone makes this an enemy for the dummy; the object has no behaviour of its own.
        new GameObject("Carrot") { Tag = PlayerLife.EnemyTag };
        // Leaves more than a second for the dummy to notice the enemy and go, since it need not
        // react in the same frame.
        level.Game.Host.StepSeconds(1.2f);
        Assert.Null(EngineObject.FindObjectOfType<TrainingDummy>());
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that are close enough, measured as the straight distance
/// between them and not per axis. With a tolerance of 0.05, being off by 0.04 on two axes already
/// fails, at about 0.057.
/// </summary>
internal sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vector3Tolerance(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash; one constant for all
    /// of them guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// Ties the real kitchen to the mask the chef's attacks use; the combat rig tests that logic only
/// with boxes of their own.
/// </summary>
public class KitchenLineOfFireTests
{
    [Fact]
    public void Kitchen_walls_block_the_chefs_line_of_fire()
    {
        var game = new GameFixture().LoadScene("Main").Step(2);
        var mask = KitchenSiege.Game.Player.PlayerLayers.ObstacleMask;
        // Starts at the middle of the kitchen at height 1 and runs along X. Only colliders in the
        // mask can stop it, so a wall on another layer would let the ray through.
        Assert.True(KitchenSiege.Engine.Physics.Raycast(new System.Numerics.Vector3(0f, 1f, 0f), System.Numerics.Vector3.UnitX, out var hit, 100f, mask),
            "a ray across the kitchen with the obstacle mask should stop at a wall");
        Assert.Equal(KitchenSiege.Game.Core.KitchenEnvironments.ObstacleTag, hit.Collider.GameObject.Tag);
    }
}

public class ChefAloneTests
{
    // The chef's numbers are tuned so that the first levels need no construction at all.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_chef_standing_on_the_route_holds_the_first_levels_alone(int level)
    {
        // The level number must be stored before the scene loads, as that decides which level is
        // played.
        var game = new GameFixture().Saved("MapProgress", new MapProgress(level)).LoadScene(MainScene.Name);
        // The helper plays the level with the chef standing on the enemies' route and returns him,
        // so his survival can be checked afterwards.
        var chef = LevelRun.HoldWithChefOnRoute(game, level);
        Assert.False(chef.PlayerLife!.IsDead);
    }
}
