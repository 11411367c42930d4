/*
 * Fits the finished models with their weapons: a method for each construction adds an interactor,
 * which finds or meets enemies, and an animation, then has Machine join both to the frame's
 * construction. The crossbow, toaster and mixer also get a projectile template, made on first use
 * and kept on the palette. Several interactors read their delays only once, in Start, so the
 * values must be set here, right after AddComponent. Settings left alone keep the defaults of the
 * component's class.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

// The weapons of the six templates: interactor, animation and state machine, wired to the template's construction.
public static partial class ConstructionTemplates
{
    // At rest the tips just show above the plate.
    internal const float SpikeRest = 0.07f;
    /// <summary>
    /// The stroke is 0.3 - 0.07 = 0.23 units above SpikeRest.
    /// </summary>
    internal const float SpikeRaised = 0.3f;
    /// <summary>Where the toaster's toasts fly: four cells ahead of it.</summary>
    public const float ToasterReach = 4f;
    /// <summary>Angles of a mallet at rest and laid down on the floor beside the block.</summary>
    internal static readonly Vector3 MalletRest = new(0f, 0f, 20f);
    internal static readonly Vector3 MalletDown = new(0f, 0f, 140f);

    /// <summary>
    /// Last wiring step of a weapon: the interactor and the animation must exist already, though
    /// they need not sit on the object that gets the machine. The crossbow's animation, for one, is
    /// on its head.
    /// </summary>
    private static WeaponFSM Machine(Frame f, GameObject on, ConstructionInteractor interactor, ConstructionAnimation animation)
    {
        var fsm = on.AddComponent<WeaponFSM>();
        fsm.Construction = f.Construction;
        fsm.Interactor = interactor;
        fsm.ConstructionAnimation = animation;
        return fsm;
    }

    /// <summary>
    /// Delay, reload and damage box stay at StrikeInteractor's defaults: a strike lands 0.3 s after
    /// contact and the next can begin 0.3 s later, so enemies that stay are hit about every 0.6 s.
    /// </summary>
    private static void TrapWeapon(Frame f, GameObject spikes, Palette p)
    {
        var weapon = Zone(f.T, "Weapon", new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.9f));
        var interactor = weapon.AddComponent<ConstructionSpikesInteractor>();
        var animation = weapon.AddComponent<ConstructionSpikeAnimator>();
        animation.ObjSpike = spikes;
        animation.YStartPosition = SpikeRest;
        animation.YEndPosition = SpikeRaised;
        animation.Speed = 0.12f;
        Machine(f, weapon, interactor, animation);
    }

    private static void BladesWeapon(Frame f, GameObject rotor)
    {
        // At 1.4 wide the contact zone reaches 0.7 from the centre, and the damage box below
        // reaches 0.8. Keep the box the larger one, or an enemy could start a strike at the rim
        // and not be hit by it.
        var weapon = Zone(f.T, "Weapon", new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 1.4f));
        var interactor = weapon.AddComponent<ConstructionBladesInteractor>();
        // The blades reach beyond their cell: the box covers their sweep.
        interactor.BoxInteractor = new Vector3(1.6f, 1f, 1.6f);
        var animation = weapon.AddComponent<ConstructionBladesAnimator>();
        animation.ObjBlades = rotor;
        // The shortest way to 360° would turn nothing.
        animation.rotateMode = RotateMode.FastBeyond360;
        Machine(f, weapon, interactor, animation);
    }

    private static void CrossbowWeapon(Frame f, GameObject head, GameObject recoil, GameObject loaded, GameObject muzzle, Palette p)
    {
        var animator = head.AddComponent<Animator>();
        animator.RuntimeAnimatorController = CrossbowController.Value;
        var animation = head.AddComponent<ConstructionAnimation>();
        animation.Animator = animator;
        var pose = head.AddComponent<CrossbowPoseView>();
        pose.Animator = animator;
        pose.Recoil = recoil.Transform;
        pose.LoadedBolt = loaded;

        // This box does not set the firing range: the interactor searches for targets within the
        // construction's AOE radius.
        var weapon = Zone(f.T, "Weapon", new Vector3(0f, 0.9f, 0f), new Vector3(1.2f, 1.8f, 1.2f));
        var interactor = weapon.AddComponent<ConstructionCrossbowInteractor>();
        interactor.Bullet = BoltTemplate(p);
        interactor.TransformStartBullet = muzzle.Transform;
        interactor.CrossbowTransform = head.Transform;
        // The interactor needs the animation as well as the machine does: it plays "Attack"
        // through it and subscribes to its OnAttack in Start to release the bolt.
        interactor.ConstructionAnimation = animation;
        interactor.AttackDelay = 1f;
        Machine(f, weapon, interactor, animation);
    }

    private static void HammerWeapon(Frame f, GameObject left, GameObject right)
    {
        // A plain empty, since the hammer ignores contacts itself; the two side zones detect
        // enemies and deal the damage.
        var weapon = f.Empty(f.T, "Weapon", new Vector3(0f, 0.5f, 0f));
        var hammer = weapon.AddComponent<ConstructionHammerInteractor>();
        var animation = weapon.AddComponent<ConstructionHammerAnim>();
        // The side with the left flag swings the second mallet and raises dust at the right point: so the
        // second mallet and the right point are the ones on that side.
        var leftMallet = left.Transform.GetChild(0).GameObject;
        // The mallet must be the first child of each holder; a part added ahead of it would be
        // swung instead.
        var rightMallet = right.Transform.GetChild(0).GameObject;
        animation.Hammer1 = rightMallet;
        animation.Hammer2 = leftMallet;
        // Example: an enemy at x = -1 touches SideLeft, whose IsLeft flag calls AttackRight; that
        // side uses Hammer2, the left mallet, and the dust point at -0.85.
        animation.LeftDustPoint = f.Empty(f.T, "DustRightSide", new Vector3(0.85f, 0.05f, 0f)).Transform;
        animation.RightDustPoint = f.Empty(f.T, "DustLeftSide", new Vector3(-0.85f, 0.05f, 0f)).Transform;
        animation.StartRotation = MalletRest;
        animation.OffsetRotationLeft = MalletDown;
        animation.OffsetRotationRight = MalletDown;
        animation.Speed = 0.15f;
        // The sides reach the animation through the hammer; without this link they would still
        // deal damage, but no mallet would move.
        hammer.ConstructionHammerAnim = animation;
        Machine(f, weapon, hammer, animation);

        // Each side keeps its own attacking flag, so one can strike while the other reloads.
        Side(f, hammer, "SideLeft", -1f, isLeft: true);
        Side(f, hammer, "SideRight", 1f, isLeft: false);
    }

    // Each side watches the cell beside the block, where its mallet lands.
    private static void Side(Frame f, ConstructionHammerInteractor hammer, string name, float x, bool isLeft)
    {
        // With x at 1 or -1 the zone spans 0.5 to 1.5 from the block, exactly the neighbouring
        // cell. Damage uses the side's own BoxInteractor, still one unit each way.
        var side = Zone(f.T, name, new Vector3(x, 0.5f, 0f), new Vector3(1f, 1f, 1.2f));
        var strike = side.AddComponent<HammerEnemyCollisionInteractor>();
        strike.IsLeft = isLeft;
        strike.ConstructionHammerInteractor = hammer;
        strike.ReloadTime = HammerReload;
    }

    /// <summary>
    /// The zone is centred at 4 / 2 = 2 and is 4 long, so it covers z from 0 to 4 and ends at the
    /// aim point. Changing ToasterReach moves both together.
    /// </summary>
    private static void ToasterWeapon(Frame f, GameObject lever, Palette p)
    {
        // The toaster watches the lane ahead of it and fires along it.
        var weapon = Zone(f.T, "Weapon", new Vector3(0f, 0.5f, ToasterReach / 2f), new Vector3(1.2f, 1f, ToasterReach));
        var interactor = weapon.AddComponent<ConstructionTosterInteractor>();
        interactor.Bullet = ToastTemplate(p);
        interactor.TransformStartBullet = f.Empty(f.T, "ToastStart", new Vector3(0f, 0.75f, 0.2f)).Transform;
        interactor.TransformTarget = f.Empty(f.T, "ToastTarget", new Vector3(0f, 0.55f, ToasterReach)).Transform;
        // Here BulletSpeed is the flight time in seconds, so a larger value makes a slower toast;
        // the mixer's property of the same name is in units per second.
        interactor.BulletSpeed = ToastFlight;
        var animation = weapon.AddComponent<ToasterPopAnimator>();
        animation.Lever = lever.Transform;
        Machine(f, weapon, interactor, animation);
    }

    private static void MixerWeapon(Frame f, GameObject whisk, GameObject dough, GameObject launch, Palette p)
    {
        var rotator = f.Root.AddComponent<MixerInnerRotator>();
        rotator.RotationObject = whisk.Transform;
        // The loop restarts from its first angle, so only whole turns look seamless; 180 would
        // jump back each time.
        rotator.RotationAxis = new Vector3(0f, 360f, 0f);
        // Seconds per turn, not a rate: 2 would halve the spin.
        rotator.RotationSpeed = 1f;

        var weapon = Zone(f.T, "Weapon", new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f));
        var interactor = weapon.AddComponent<ConstructionMixerInteractor>();
        interactor.Bullet = BallTemplate(p);
        interactor.TransformStartBullet = launch.Transform;
        interactor.BulletSpeed = MixerBallSpeed;
        interactor.SplashDamageRadius = MixerSplash;
        interactor.AttackDelay = MixerDelay;
        // A lower lob than the default keeps the ball in the camera's view.
        interactor.JumpHeight = 3f;
        var animation = weapon.AddComponent<MixerBowlAnimator>();
        animation.Bowl = dough.Transform;
        Machine(f, weapon, interactor, animation);
    }

    /// <summary>
    /// Created when the first crossbow is wired and shared by later ones. If creation throws, Lazy
    /// rethrows the same exception on later reads.
    /// </summary>
    private static readonly Lazy<RuntimeAnimatorController> CrossbowController = new(() => CrossbowPoseView.CreateController());

    private static Template BoltTemplate(Palette p) => p.BoltShot ??= new Template("Bolt", () =>
    {
        var root = new GameObject("Bolt");
        var shape = root.AddComponent<SphereCollider>();
        shape.IsTrigger = true;
        shape.Radius = 0.2f;
        root.AddComponent<BulletController>();
        Primitive.Create("Shaft", PrimitiveMesh.Cube, p.Bolt, root.Transform, Vector3.Zero, new Vector3(0.06f, 0.06f, 0.6f));
        // The quarter turn about X lays the cone's Y axis along the flight, so 0.14 is its length;
        // the shaft ends at 0.6 / 2 = 0.3.
        Primitive.Create("Tip", PrimitiveMesh.Cone, p.Silver, root.Transform, new Vector3(0f, 0f, 0.34f), new Vector3(0.1f, 0.14f, 0.1f), VectorMath.Euler(90f, 0f, 0f));
        Primitive.Create("Feather", PrimitiveMesh.Cube, p.Feather, root.Transform, new Vector3(0f, 0f, -0.26f), new Vector3(0.16f, 0.02f, 0.1f));
        return root;
    });

    private static Template ToastTemplate(Palette p) => p.ToastShot ??= new Template("Toast", () =>
    {
        var root = new GameObject("Toast");
        var shape = root.AddComponent<SphereCollider>();
        shape.IsTrigger = true;
        shape.Radius = 0.25f;
        root.AddComponent<BulletController>();
        Primitive.Create("Slice", PrimitiveMesh.Cube, p.Toast, root.Transform, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.07f), VectorMath.Euler(-30f, 0f, 0f));
        // Must keep the slice's tilt. Along the tilted normal the butter's centre lies at about
        // 0.036 and the slice's face at 0.035, so half its thickness shows.
        Primitive.Create("Crumb", PrimitiveMesh.Cube, p.Butter, root.Transform, new Vector3(0f, 0.02f, 0.03f), new Vector3(0.2f, 0.2f, 0.02f), VectorMath.Euler(-30f, 0f, 0f));
        return root;
    });

    private static Template BallTemplate(Palette p) => p.BallShot ??= new Template("DoughBall", () =>
    {
        var root = new GameObject("DoughBall");
        // The flag goes with the splash radius that the mixer passes at launch; the bolt and the
        // toast leave it unset.
        root.AddComponent<BulletController>().IsSplashAttack = true;
        Primitive.Create("Dough", PrimitiveMesh.Sphere, p.Dough, root.Transform, Vector3.Zero, new Vector3(0.4f));
        return root;
    });
}
