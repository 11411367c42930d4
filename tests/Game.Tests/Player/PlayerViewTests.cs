/*
 * Drives the chef's view on a running level and reads back what a player would see: the clip and
 * weight of the body layer, the base layer's state and the direction the model faces. The view is
 * either called directly, through HandleAttack and HandleDefineTarget, or reached through key
 * presses, Kill and Revive, which exercise the wiring as well. The effects show only as the game
 * is stepped, so each test acts, steps for a chosen time and then asserts. The properties look
 * their objects up again on each read.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Feedback;
using KitchenSiege.Game.Player;
using KitchenSiege.Game.Tests.Enemies;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerViewTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the level, the chef's pose and the
    /// held keys don't carry over.
    /// </summary>
    private readonly DropLevel _level = new();

    private KitchenSiege.Game.Player.Player Chef => _level.Chef;
    private PlayerView View => Chef.PlayerView!;
    private Animator Animator => View.Animator!;
    private Transform Model => Chef.Transform.Find("Model")!;
    private float BodyWeight => Animator.GetLayerWeight(Animator.GetLayerIndex(ChefAnimator.BodyLayerName));

    /// <summary>
    /// Drops the height and normalizes, so directions compare by heading alone. The input needs
    /// some horizontal length: a purely vertical vector would become zero and normalize to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void An_attack_weighs_in_the_body_layer_for_the_clip_at_its_speed_and_plays_the_weapons_clip()
    {
        var model = new AttackModel { AnimationSpeed = 2f, AttackClip = new AnimationClip("Chop", 0.8f) };

        View.HandleAttack(model);
        _level.Game.Step();

        Assert.Equal(1f, BodyWeight);
        Assert.Same(model.AttackClip, Animator.GetCurrentClip(1));
        Assert.Equal(ChefAnimator.ThrowState, Animator.GetCurrentStateInfo(1).Name);
        // With the step above, this ends less than 0.06 s short of the clip's end, and the next
        // 0.08 s passes it. The two reads of the weight therefore bracket the moment the layer
        // switches off.
        _level.Game.Host.StepSeconds(model.ClipDuration - 0.06f);
        Assert.Equal(1f, BodyWeight);
        _level.Game.Host.StepSeconds(0.08f);
        Assert.Equal(0f, BodyWeight);
    }

    [Fact]
    public void A_new_turn_replaces_the_one_in_progress_and_ends_facing_the_last_target()
    {
        var east = new GameObject("East").Transform;
        east.Position = Chef.Transform.Position + new Vector3(3f, 0f, 0f);
        var north = new GameObject("North").Transform;
        north.Position = Chef.Transform.Position + new Vector3(0f, 1f, 3f);

        View.HandleDefineTarget(east);
        // Kept before the second call, which puts another tween in this property. The step that
        // follows lets the first turn get under way.
        var first = View.RotationTween!;
        _level.Game.Step();
        View.HandleDefineTarget(north);

        Assert.False(first.IsActive);
        _level.Game.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.UnitZ, Flat(Model.Forward), new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void Input_during_an_attack_turns_him_to_his_target_not_the_running_direction()
    {
        var attacker = Chef.PlayerAttacker!;
        var dummy = EngineObject.FindObjectOfType<TrainingDummy>()!;
        // Once he stands still after a step, he takes the practice dummy as his target.
        _level.Keys.Press(Key.Left);
        _level.Game.Step();
        _level.Keys.Release(Key.Left);
        Assert.True(_level.Game.Host.StepUntil(() => attacker.IsAttacking, 200));

        _level.Keys.Press(Key.Right);
        _level.Game.Step();
        _level.Keys.Release(Key.Right);
        _level.Game.Host.StepSeconds(0.15f);

        var toDummy = Flat(dummy.Transform.Position - Chef.Transform.Position);
        Assert.Equal(toDummy, Flat(Model.Forward), new Vector3Tolerance(0.05f));
    }

    [Fact]
    public void A_target_at_the_chefs_own_feet_keeps_his_facing()
    {
        var here = new GameObject("Here").Transform;
        // Straight above the chef: the horizontal offset is zero, so there is no direction to turn
        // to. No tween may be made, and the rotation must stay exactly as it was.
        here.Position = Chef.Transform.Position + new Vector3(0f, 1f, 0f);
        var before = Model.Rotation;

        View.HandleDefineTarget(here);
        _level.Game.Host.StepSeconds(0.3f);

        Assert.Null(View.RotationTween);
        Assert.Equal(before, Model.Rotation);
    }

    [Fact]
    public void Running_turns_him_and_releasing_the_stick_stops_the_run_without_turning()
    {
        _level.Keys.Press(Key.Right);
        _level.Game.Host.StepSeconds(0.4f);
        Assert.Equal(ChefAnimator.RunState, Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(Vector3.UnitX, Flat(Model.Forward), new Vector3Tolerance(0.02f));

        // Looked at before his attack switches on and turns him to the practice dummy.
        _level.Keys.Release(Key.Right);
        _level.Game.Host.StepSeconds(0.12f);
        Assert.Equal(0f, Animator.GetFloat(ChefAnimator.MovementKey));
        Assert.Equal(ChefAnimator.IdleState, Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(Vector3.UnitX, Flat(Model.Forward), new Vector3Tolerance(0.02f));
    }

    [Fact]
    public void He_falls_at_death_and_stands_up_with_a_sparkle_at_revive()
    {
        Chef.PlayerLife!.Kill();
        _level.Game.Host.StepSeconds(0.6f);
        Assert.Equal(ChefAnimator.DeathState, Animator.GetCurrentStateInfo(0).Name);
        Assert.False(Animator.GetBool(ChefAnimator.AliveKey));
        var figure = Model.Find("Figure")!;
        // The figure's up axis has a height under 0.2, so it leans more than about 78 degrees.
        // After the revive the bound of 0.99 allows about 8 degrees from upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, figure.Rotation).Y < 0.2f);

        Chef.Revive();
        _level.Game.Step(2);
        Assert.Equal(ChefAnimator.StandUpState, Animator.GetCurrentStateInfo(0).Name);
        var sparkle = GameObject.Find("ReviveSparkle");
        Assert.NotNull(sparkle);
        Assert.Equal(Chef.Transform.Position, sparkle!.Transform.Position, new Vector3Tolerance(0.01f));
        _level.Game.Host.StepSeconds(1f);
        Assert.Equal(ChefAnimator.IdleState, Animator.GetCurrentStateInfo(0).Name);
        Assert.True(Vector3.Transform(Vector3.UnitY, figure.Rotation).Y > 0.99f);
    }
}
