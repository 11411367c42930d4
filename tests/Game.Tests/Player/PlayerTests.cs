using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerTests
{
    private static readonly int Transition = PlayerRig.Frames(PlayerTemplates.StateTransitionTime);

    // "p" presses Up and "r" releases it, each with the frame in which the stick reads it; "wN" steps N frames ("wT" the standing time, "wT-1" one frame short of it),
    // "on"/"off" expect the attack switch, "iN" that many interruptions, "hN" that many hits on the dummy.
    [Theory]
    [InlineData("no input since the start never attacks", "w200 off")]
    [InlineData("standing the transition time switches the attack on", "p w20 r wT-1 off w1 on")]
    [InlineData("moving during the pending wait cancels it", "p w20 r w5 p w100 off r wT-1 off w1 on")]
    [InlineData("a run switches the attack off", "p w20 r wT on w3 p w1 off")]
    [InlineData("moving during an attack interrupts, and the hit still lands", "target p w2 r wT on a p w1 off i1 w60 h1")]
    [InlineData("standing near a target attacks again and again", "target p w2 r wT w200 on i0 h3+")]
    public void The_attack_switches_on_only_after_standing_still(string name, string script)
    {
        var rig = new PlayerRig();
        TestTarget? dummy = null;
        int interruptions = 0;
        rig.Attacker.OnAttackInturrapted += () => interruptions++;
        foreach (var token in script.Split(' '))
        {
            string where = $"{name}: at '{token}'";
            switch (token)
            {
                case "target": dummy = rig.Target("Dummy", rig.Position + new Vector3(0f, 0f, 4f)); break;
                case "p": rig.Keys.Press(Key.Up); rig.Step(1); break;
                case "r": rig.Keys.Release(Key.Up); rig.Step(1); break;
                case "wT": rig.Step(Transition); break;
                case "wT-1": rig.Step(Transition - 1); break;
                case "on": Assert.True(rig.Attacker.AttackEnabled, where); break;
                case "off": Assert.False(rig.Attacker.AttackEnabled, where); break;
                case "a": Assert.True(rig.Host.StepUntil(() => rig.Attacker.IsAttacking, 120), where); break;
                default:
                    int n = int.Parse(token.AsSpan(1).TrimEnd('+'), CultureInfo.InvariantCulture);
                    bool atLeast = token.EndsWith('+');
                    switch (token[0])
                    {
                        case 'w': rig.Step(n); break;
                        case 'i': Assert.True(n == interruptions, $"{where}: {interruptions} interruptions"); break;
                        case 'h':
                            int hits = dummy!.Hits.Count;
                            Assert.True(atLeast ? hits >= n : hits == n, $"{where}: {hits} hits");
                            break;
                        default: throw new ArgumentException(token);
                    }
                    break;
            }
        }
    }

    public static TheoryData<string, Key[], Vector2?, Vector3> Inputs => new()
    {
        { "up is world +z", new[] { Key.Up }, null, new Vector3(0f, 0f, 1f) },
        { "right is world +x", new[] { Key.Right }, null, new Vector3(1f, 0f, 0f) },
        { "diagonal keys run at full speed", new[] { Key.Down, Key.Left }, null, Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        { "a half-deflected stick runs at full speed", new Key[0], new Vector2(0.5f, 0f), new Vector3(1f, 0f, 0f) },
        { "a slight tilt runs at full speed", new Key[0], new Vector2(0f, -0.1f), new Vector3(0f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Any_input_runs_at_full_speed_in_its_direction(string name, Key[] keys, Vector2? stickTilt, Vector3 direction)
    {
        var rig = new PlayerRig();
        foreach (var k in keys) rig.Keys.Press(k);
        if (stickTilt is { } tilt)
        {
            // The stick comes up under the finger; its ring is 300 wide at the reference size.
            var press = new Vector2(540f, 400f);
            rig.Keys.TouchDown(0, press);
            rig.Step(2);
            rig.Keys.TouchMove(0, press + tilt * 150f);
        }
        rig.Step(2);
        Assert.True(rig.Joystick!.Direction.Length() > 0f, name);
        var start = rig.Position;
        rig.Step(30);
        var v = rig.Velocity;
        Assert.Equal(PlayerTemplates.MovementSpeed, v.Length(), 3);
        Assert.True(Vector3.Distance(direction, Vector3.Normalize(v)) < 1e-3f, $"{name}: velocity {v}");
        var moved = rig.Position - start;
        Assert.InRange(moved.Length(), PlayerTemplates.MovementSpeed * 0.4f, PlayerTemplates.MovementSpeed * 0.6f);
        // The model turns to face where it runs.
        var forward = rig.Player.Transform.Find("Model")!.Forward;
        Assert.True(Vector3.Dot(forward, direction) > 0.95f, $"{name}: facing {forward}");
    }

    [Fact]
    public void The_input_event_fires_only_when_the_input_changes()
    {
        var rig = new PlayerRig();
        var seen = new List<Vector2>();
        rig.Player.PlayerMover!.OnInputComputed += v => seen.Add(v);
        rig.Keys.Press(Key.Up);
        rig.Step(30);
        rig.Keys.Press(Key.Right);
        rig.Step(30);
        rig.Keys.Release(Key.Up);
        rig.Keys.Release(Key.Right);
        rig.Step(30);
        Assert.Equal(3, seen.Count);
        Assert.Equal(new Vector2(0f, 1f), seen[0]);
        Assert.Equal(Vector2.Zero, seen[2]);
    }

    [Fact]
    public void The_service_creates_the_chef_at_the_start_point_and_tells_it_once()
    {
        var rig = new PlayerRig(start: new Vector3(2f, 0f, -3f));
        Assert.True(rig.Service.IsPlayerInitialized);
        Assert.Equal(new Vector3(2f, 0f, -3f), rig.Position);
        Assert.Same(rig.Player.Transform, rig.CameraRig.LookAt);
        Assert.NotNull(rig.Service.PlayerLocalLevel);
        Assert.Equal(PlayerTemplates.MaxHealth, rig.Life.Health);
        Assert.True(rig.Life.IsInitialized, "without saved records the template's health counts as restored");
    }

    [Fact]
    public void Without_a_joystick_no_player_is_made()
    {
        var rig = new PlayerRig(withJoystick: false);
        Assert.False(rig.Service.IsPlayerInitialized);
        Assert.Null(rig.Service.Instance);
        Assert.NotNull(rig.Service.PlayerLocalLevel);
        Assert.Contains(LogLines.NoJoystick, rig.Host.LogSink.Messages(LogLevel.Error));
        Assert.Empty(EngineObject.FindObjectsOfType<KitchenSiege.Game.Player.Player>());
    }

    [Theory]
    [InlineData("Enemy", 3, 70f)]
    [InlineData("Untagged", 3, 100f)]
    [InlineData("Enemy", 1, 90f)]
    public void Each_new_collision_with_an_enemy_costs_ten(string tag, int collisions, float health)
    {
        var rig = new PlayerRig();
        var enemy = new GameObject("Carrot") { Tag = tag };
        enemy.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
        for (int i = 0; i < collisions; i++)
        {
            enemy.Transform.Position = rig.Position + new Vector3(0f, 0.5f, 0.6f);
            rig.Step(30); // staying in contact costs nothing more
            enemy.Transform.Position = rig.Position + new Vector3(0f, 0.5f, 5f);
            rig.Step(5);
        }
        Assert.Equal(health, rig.Life.Health);
    }

    [Fact]
    public void A_dead_player_stops_where_it_is_and_revives_at_full_health()
    {
        var rig = new PlayerRig();
        rig.Keys.Press(Key.Up);
        rig.Step(20);
        rig.Life.Kill();
        var at = rig.Position;
        rig.Step(30);
        Assert.Equal(at, rig.Position);
        Assert.Equal(Vector3.Zero, rig.Velocity);
        Assert.False(rig.Player.PlayerMover!.Enabled);
        Assert.False(rig.Attacker.Enabled);
        Assert.False(rig.Player.GetComponent<CapsuleCollider>()!.Enabled);

        rig.Keys.Release(Key.Up);
        var revived = 0;
        rig.Life.OnRevive += () => revived++;
        rig.Player.Revive();
        Assert.Equal(1, revived);
        Assert.Equal(PlayerTemplates.MaxHealth, rig.Life.Health);
        Assert.True(rig.Player.PlayerMover!.Enabled && rig.Attacker.Enabled && rig.Player.PlayerView!.Enabled);
        rig.Step(10);
        Assert.True(Vector3.Distance(at, rig.Position) < 0.05f);
        rig.Keys.Press(Key.Right);
        rig.Step(10);
        Assert.True(rig.Position.X > at.X + 0.5f);
    }

    [Fact]
    public void The_chef_regenerates_after_a_hit_without_saved_records()
    {
        var rig = new PlayerRig();
        rig.Step(1);
        rig.Life.TakeDamage(30f);
        rig.Host.StepSeconds(PlayerTemplates.RegenerationPause + 0.1f);
        Assert.Equal(70f + PlayerTemplates.RegenerationValue, rig.Life.Health);
    }
}
