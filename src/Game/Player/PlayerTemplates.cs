/*
 * Assembles the player, its knife and a training dummy in code, from components, colliders and
 * nested primitives. The builders are handed to Template objects, and the chef's builder receives
 * the knife template so that its weapon can throw copies of it. Each builder follows the same
 * order: root and components first, then the visible parts, then the Configure calls that need
 * those parts. Objects are nested so that separate scripts can turn, pose or spin their own
 * transform without overwriting one another. Other subsystems add to the chef through a recipe
 * stored per engine run, which is applied at the end of the build.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// The player's templates: the chef (white jacket, red apron, tall toque) who throws spinning kitchen knives,
/// the knife itself, and the straw practice dummy. Built from primitives; each template shares its materials
/// among its instances.
/// </summary>
public static class PlayerTemplates
{
    public const string PlayerTag = "Player";

    // Chef's numbers: a knife every 0.8 s for 25, so a carrot takes one through the first levels and a potato
    // two. Standing on the route he holds the first four levels alone; from the fifth he needs a good spot or
    // a few constructions, and later levels cannot be held without them.
    public const float MaxHealth = 100f;
    public const float MovementSpeed = 5f;
    public const float StateTransitionTime = 0.2f;
    public const float RegenerationValue = 5f;
    public const float RegenerationTick = 1f;
    /// <summary>
    /// With these values, a chef hurt from 100 to 90 waits 3 seconds and steps to 95, reaches 100 a
    /// second later, and stops at the following step because 105 would pass the maximum.
    /// </summary>
    public const float RegenerationPause = 3f;

    /// <summary>
    /// The 0.6 s clip at speed 1.2 lasts 0.5 s; with the 0.3 s cooldown that makes the 0.8 s per
    /// knife quoted above. Change any of the three and the rate changes. Each call returns a new
    /// model, so chefs do not share one.
    /// </summary>
    public static AttackModel ChefKnives() => new()
    {
        Damage = 25f,
        Range = 6f,
        Cooldown = 0.3f,
        AnimationSpeed = 1.2f,
        AttackClip = new AnimationClip("Throw", 0.6f),
    };

    private static readonly Material Jacket = new("Chef jacket", new Color(0.97f, 0.97f, 0.95f));
    /// <summary>
    /// Also colours the bib, tie, bow and neckerchief, so a change here shows on all of them.
    /// </summary>
    private static readonly Material Apron = new("Chef apron", new Color(0.80f, 0.16f, 0.14f));
    private static readonly Material Trousers = new("Chef trousers", new Color(0.20f, 0.21f, 0.25f));
    private static readonly Material Shoes = new("Chef shoes", new Color(0.08f, 0.08f, 0.08f));
    private static readonly Material Skin = new("Chef skin", new Color(0.96f, 0.76f, 0.62f));
    private static readonly Material Hair = new("Chef moustache", new Color(0.30f, 0.18f, 0.10f));
    /// <summary>
    /// Used for the jacket's buttons as well as the eyes.
    /// </summary>
    private static readonly Material Dark = new("Chef eyes", new Color(0.05f, 0.05f, 0.07f));
    private static readonly Material Hat = new("Chef hat", new Color(1f, 1f, 1f));
    /// <summary>
    /// Blended so that the 0.3 alpha lets the floor show through. The chef and the dummy share it.
    /// </summary>
    private static readonly Material Shadow = new("Shadow", new Color(0f, 0f, 0f, 0.3f)) { RenderMode = RenderMode.Blended };
    // Bright, nearly white steel, and a cool blue streak behind a knife in flight: both read on the warm tiles.
    private static readonly Material Steel = new("Knife steel", new Color(0.95f, 0.97f, 1f));
    private static readonly Material Trail = new("Knife trail", new Color(1f, 0.97f, 0.86f, 0.45f));
    private static readonly Material Handle = new("Knife handle", new Color(0.36f, 0.20f, 0.10f));
    private static readonly Material Bolster = new("Knife bolster", new Color(0.45f, 0.46f, 0.50f));
    private static readonly Material Straw = new("Dummy straw", new Color(0.91f, 0.78f, 0.42f));
    private static readonly Material Burlap = new("Dummy burlap", new Color(0.74f, 0.60f, 0.40f));
    private static readonly Material Wood = new("Dummy post", new Color(0.46f, 0.30f, 0.16f));
    private static readonly Material TargetRed = new("Target red", new Color(0.85f, 0.12f, 0.12f));
    private static readonly Material TargetWhite = new("Target white", new Color(0.98f, 0.96f, 0.92f));

    /// <summary>A spinning knife that homes in on its target.</summary>
    public static Template Knife { get; } = new("Knife", BuildKnife);

    /// <summary>The chef, throwing <see cref="Knife"/>.</summary>
    public static Template Chef { get; } = new("Player", () => BuildChef(Knife));

    public static Template Dummy { get; } = new("TrainingDummy", BuildDummy);

    /// <summary>Where the subsystems above the player add their pieces to every chef built in an engine run.</summary>
    public const string ChefPartsPath = "Player/ChefParts";

    /// <summary>Reach of the pickup zone: coins a step away fly in, so the chef need not walk over each.</summary>
    public const float PickupZoneRadius = 1.5f;

    /// <summary>Add a piece to every chef built in this engine run (bars, effects of other subsystems).</summary>
    public static void AddChefPart(EngineRuntime runtime, Action<GameObject> part)
        => SceneRecipe<GameObject>.Of(runtime, ChefPartsPath).Add(part);

    /// <summary>
    /// Static fields are set in text order, so this is still null while the templates above are
    /// being created. The chef's builder must therefore not run until the class has finished
    /// initialising. All chefs use this one controller.
    /// </summary>
    private static readonly AnimatorController ChefController = ChefAnimator.CreateController();

    /// <summary>
    /// Position, scale and angles (in degrees) are relative to the parent. Leaving out euler passes
    /// a null rotation on to Primitive.Create.
    /// </summary>
    private static GameObject Part(string name, PrimitiveMesh mesh, Material m, Transform parent, Vector3 at, Vector3 scale, Vector3? euler = null)
        => Primitive.Create(name, mesh, m, parent, at, scale, euler.HasValue ? VectorMath.Euler(euler.Value) : null);

    /// <summary>
    /// Runs once for each chef built. Components go on the root first, but the attacker, view and
    /// pose are configured near the end because they need the weapon, model and arms made in
    /// between.
    /// </summary>
    public static GameObject BuildChef(Template knife)
    {
        var root = new GameObject("Player") { Tag = PlayerTag, Layer = PlayerLayers.Player };
        var body = root.AddComponent<Rigidbody>();
        var shape = root.AddComponent<CapsuleCollider>();
        shape.Radius = 0.4f;
        shape.Height = 1.8f;
        // Half the height, so the capsule spans y 0 to 1.8 and the root's origin lies at the feet.
        // The dummy's collider follows the same rule.
        shape.Center = new Vector3(0f, 0.9f, 0f);
        // Gets no radius here. It is handed to the attacker below, together with the weapon.
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 0.9f, 0f);

        var life = root.AddComponent<PlayerLife>();
        life.Configure(MaxHealth);
        root.AddComponent<PlayerRegeneration>().Configure(RegenerationValue, RegenerationTick, RegenerationPause);
        root.AddComponent<PlayerMover>().MovementSpeed = MovementSpeed;
        var attacker = root.AddComponent<PlayerAttacker>();
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ChefController;
        var view = root.AddComponent<PlayerView>();
        var pose = root.AddComponent<PlayerPoseView>();
        root.AddComponent<PlayerDataBinder>();
        var player = root.AddComponent<Player>();
        player.Configure(StateTransitionTime, shape, body);

        // The pickup zone is its own trigger: the sphere on the root is the attack zone, sized by the weapon.
        var pickupZone = new GameObject("PickupZone") { Layer = PlayerLayers.PickupZone };
        pickupZone.Transform.SetParent(root.Transform, false);
        var pickupShape = pickupZone.AddComponent<SphereCollider>();
        pickupShape.IsTrigger = true;
        pickupShape.Radius = PickupZoneRadius;
        pickupShape.Center = new Vector3(0f, 0.5f, 0f);
        // A layer mask holds one bit per layer, so the layer's index has to be shifted: index 3,
        // for instance, becomes the mask 8.
        pickupZone.AddComponent<CoinInteractObserver>().InteractableLayer = new LayerMask(1 << PlayerLayers.Pickup);

        var t = root.Transform;
        // A child of the root rather than the model, so it stays flat on the ground when the
        // figure bobs or falls. The height of 0.01 keeps it off the plane of the floor.
        Part("Shadow", PrimitiveMesh.Cylinder, Shadow, t, new Vector3(0f, 0.01f, 0f), new Vector3(0.95f, 0.005f, 0.95f));

        // The view is given this object and the pose script the "Figure" inside it. The pose
        // script overwrites its target's local rotation every frame, so with one shared transform
        // the facing would be lost.
        var model = new GameObject("Model");
        model.Transform.SetParent(t, false);
        var m = model.Transform;
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(m, false);
        var f = figure.Transform;

        // The side factor mirrors x: 0.15 gives one leg at -0.15 and the other at 0.15. The eyes,
        // buttons and arms use the same trick.
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Leg", PrimitiveMesh.Cylinder, Trousers, f, new Vector3(0.15f * side, 0.36f, 0f), new Vector3(0.22f, 0.33f, 0.22f));
            Part("Shoe", PrimitiveMesh.Cube, Shoes, f, new Vector3(0.15f * side, 0.06f, 0.05f), new Vector3(0.22f, 0.12f, 0.34f));
        }
        Part("Jacket", PrimitiveMesh.Capsule, Jacket, f, new Vector3(0f, 1.06f, 0f), new Vector3(0.74f, 0.44f, 0.62f));
        Part("Apron", PrimitiveMesh.Cube, Apron, f, new Vector3(0f, 0.86f, 0.27f), new Vector3(0.58f, 0.62f, 0.08f));
        Part("Apron bib", PrimitiveMesh.Cube, Apron, f, new Vector3(0f, 1.22f, 0.3f), new Vector3(0.34f, 0.24f, 0.05f));
        // Slightly wider and deeper than the jacket (0.77 by 0.65 against 0.74 by 0.62), so it
        // shows as a band around the waist instead of vanishing inside.
        Part("Apron tie", PrimitiveMesh.Cylinder, Apron, f, new Vector3(0f, 1.0f, 0f), new Vector3(0.77f, 0.035f, 0.65f));
        Part("Apron bow", PrimitiveMesh.Cube, Apron, f, new Vector3(0f, 1.0f, -0.33f), new Vector3(0.26f, 0.1f, 0.06f));
        // Makes four buttons: two rows at heights 1.34 and 1.24, each with one button on either
        // side.
        for (int i = 0; i < 2; i++)
            foreach (float side in new[] { -1f, 1f })
                Part("Button", PrimitiveMesh.Sphere, Dark, f, new Vector3(0.1f * side, 1.34f - i * 0.1f, 0.3f), new Vector3(0.05f));
        Part("Neckerchief", PrimitiveMesh.Cylinder, Apron, f, new Vector3(0f, 1.5f, 0f), new Vector3(0.36f, 0.05f, 0.36f));

        Part("Head", PrimitiveMesh.Sphere, Skin, f, new Vector3(0f, 1.74f, 0f), new Vector3(0.46f));
        // Hair at the back: from the camera behind him, the head reads as a head.
        Part("Hair", PrimitiveMesh.Sphere, Hair, f, new Vector3(0f, 1.79f, -0.07f), new Vector3(0.47f, 0.36f, 0.42f));
        Part("Nose", PrimitiveMesh.Sphere, Skin, f, new Vector3(0f, 1.71f, 0.23f), new Vector3(0.11f));
        // Rolled 90 degrees about z, so the capsule's long axis lies across the face.
        Part("Moustache", PrimitiveMesh.Capsule, Hair, f, new Vector3(0f, 1.65f, 0.21f), new Vector3(0.07f, 0.13f, 0.06f), new Vector3(0f, 0f, 90f));
        foreach (float side in new[] { -1f, 1f })
            Part("Eye", PrimitiveMesh.Sphere, Dark, f, new Vector3(0.09f * side, 1.8f, 0.19f), new Vector3(0.06f));

        Part("Hat band", PrimitiveMesh.Cylinder, Hat, f, new Vector3(0f, 1.98f, 0f), new Vector3(0.42f, 0.07f, 0.42f));
        Part("Hat", PrimitiveMesh.Cylinder, Hat, f, new Vector3(0f, 2.2f, 0f), new Vector3(0.46f, 0.18f, 0.46f));
        Part("Hat puff", PrimitiveMesh.Sphere, Hat, f, new Vector3(0f, 2.42f, 0f), new Vector3(0.6f, 0.32f, 0.6f));

        var leftArm = Arm("Left arm", f, -1f);
        var rightArm = Arm("Right arm", f, 1f);
        // The knife in hand shows what he throws.
        var held = new GameObject("Held knife");
        // Hung from the arm's pivot, close to the hand, so it swings with the throw.
        held.Transform.SetParent(rightArm, false);
        held.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.12f);
        BuildKnifeModel(held.Transform, 0.8f);

        var attackPoint = new GameObject("AttackPoint");
        // Placed on the model and not the figure: the point turns with the chef's facing, but the
        // run's bob and the arm's swing do not shift where knives start.
        attackPoint.Transform.SetParent(m, false);
        attackPoint.Transform.LocalPosition = new Vector3(0.3f, 1.35f, 0.45f);

        var weaponObject = new GameObject("Knife thrower");
        weaponObject.Transform.SetParent(t, false);
        var weapon = weaponObject.AddComponent<LongDistanceAtta>();
        // Each weapon gets its own model from ChefKnives.
        weapon.AttackModel = ChefKnives();
        weapon.ShouldIgnoreObstacles = false;
        // The attack point and the damagable type are passed here and again to the attacker below;
        // keep the two calls in step.
        weapon.Configure(knife, PlayerLayers.ObstacleMask, attackPoint.Transform, DamagableType.Entity);

        attacker.Configure(weapon, zone, attackPoint.Transform, DamagableType.Entity);
        view.Configure(m, 0.1f);
        // The right arm goes in as the throwing arm because it holds the knife. Swapping the arms
        // would make the empty hand throw.
        pose.Configure(animator, f, rightArm, leftArm);
        // Applied last, so the added pieces find every component and child in place. It reads the
        // recipe of the current runtime, so pieces must have been added to that same runtime.
        SceneRecipe<GameObject>.Of(EngineRuntime.Current, ChefPartsPath).Apply(root);
        return root;
    }

    /// <summary>
    /// Returns the shoulder pivot, not a mesh. Sleeve and hand hang below it at negative y, so
    /// turning the pivot swings the whole arm from the shoulder. The hand rests 0.58 below the
    /// pivot's 1.38, at height 0.8 in the figure.
    /// </summary>
    private static Transform Arm(string name, Transform parent, float side)
    {
        var pivot = new GameObject(name);
        pivot.Transform.SetParent(parent, false);
        pivot.Transform.LocalPosition = new Vector3(0.4f * side, 1.38f, 0f);
        var p = pivot.Transform;
        // The tilt is multiplied by side too, so the sleeves lean in mirrored directions.
        Part("Sleeve", PrimitiveMesh.Capsule, Jacket, p, new Vector3(0.02f * side, -0.26f, 0f), new Vector3(0.19f, 0.28f, 0.19f), new Vector3(0f, 0f, 8f * side));
        Part("Hand", PrimitiveMesh.Sphere, Skin, p, new Vector3(0.05f * side, -0.58f, 0f), new Vector3(0.16f));
        return p;
    }

    /// <summary>
    /// Size scales both offsets and dimensions, which keeps the parts joined at any size: the 0.42
    /// blade becomes 0.336 long in the hand (0.8) and 0.966 in flight (2.3). The blade points along
    /// positive z.
    /// </summary>
    private static void BuildKnifeModel(Transform parent, float size)
    {
        Part("Blade", PrimitiveMesh.Cube, Steel, parent, new Vector3(0f, 0f, 0.17f) * size, new Vector3(0.13f, 0.025f, 0.42f) * size);
        // A cube turned 45 degrees about y, so that one corner points forward as the knife's tip.
        Part("Tip", PrimitiveMesh.Cube, Steel, parent, new Vector3(0.02f, 0f, 0.41f) * size, new Vector3(0.09f, 0.024f, 0.09f) * size, new Vector3(0f, 45f, 0f));
        Part("Bolster", PrimitiveMesh.Cube, Bolster, parent, new Vector3(0f, 0f, -0.06f) * size, new Vector3(0.15f, 0.06f, 0.05f) * size);
        Part("Handle", PrimitiveMesh.Cube, Handle, parent, new Vector3(0f, 0f, -0.2f) * size, new Vector3(0.08f, 0.06f, 0.24f) * size);
    }

    private static GameObject BuildKnife()
    {
        var root = new GameObject("Knife") { Layer = PlayerLayers.PlayerProjectile };
        var body = root.AddComponent<Rigidbody>();
        // Gravity would pull the knife down and away from the course its shell component steers.
        body.UseGravity = false;
        var shape = root.AddComponent<SphereCollider>();
        shape.Radius = 0.3f;
        // A trigger reports contact without pushing what it touches.
        shape.IsTrigger = true;
        var shell = root.AddComponent<SelfAimShell>();
        // At speed 16 for 2.5 seconds a knife can cover 40 units. A target at the weapon's range
        // of 6 is about 0.375 seconds away in a straight line, so the lifetime leaves ample room
        // for a chase.
        shell.Configure(movementSpeed: 16f, lifeTime: 2.5f);
        var view = root.AddComponent<RotatableShellView>();

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // Kept apart from the model so that the tumbling blade does not carry the trail round with
        // it.
        var pivot = new GameObject("Spin");
        pivot.Transform.SetParent(model.Transform, false);
        // About twice the held knife: at 540 x 960 a life-size knife is a ten-pixel speck.
        BuildKnifeModel(pivot.Transform, 2.3f);
        // A short, thin, see-through streak behind it (on the model, which faces the flight, not on the spin).
        Part("Trail", PrimitiveMesh.Cube, Trail, model.Transform, new Vector3(0f, 0f, -0.8f), new Vector3(0.1f, 0.1f, 1.2f));
        // At 20 degrees per frame a full turn takes 18 frames. The blade lies along z, so turning
        // about the right axis tumbles it end over end.
        view.Configure(degreesPerFrame: 20f, axis: VectorMath.Right, rotationPivot: pivot.Transform, modelTransform: model.Transform);
        return root;
    }

    /// <summary>
    /// The shadow and base belong to the root, outside the model handed to TrainingDummy, so moving
    /// or tilting the model leaves them on the ground.
    /// </summary>
    private static GameObject BuildDummy()
    {
        var root = new GameObject("TrainingDummy");
        var shape = root.AddComponent<CapsuleCollider>();
        shape.Radius = 0.35f;
        shape.Height = 1.7f;
        shape.Center = new Vector3(0f, 0.85f, 0f);
        var dummy = root.AddComponent<TrainingDummy>();

        var t = root.Transform;
        Part("Shadow", PrimitiveMesh.Cylinder, Shadow, t, new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.005f, 0.9f));
        Part("Base", PrimitiveMesh.Cylinder, Wood, t, new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 0.05f, 0.6f));
        var model = new GameObject("Model");
        model.Transform.SetParent(t, false);
        // Raises the model's origin above the floor, so heights below are measured from 0.1: the
        // head at 1.62 sits 1.72 above the ground.
        model.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var m = model.Transform;
        Part("Post", PrimitiveMesh.Cylinder, Wood, m, new Vector3(0f, 0.7f, 0f), new Vector3(0.12f, 0.7f, 0.12f));
        Part("Sack", PrimitiveMesh.Capsule, Straw, m, new Vector3(0f, 1.05f, 0f), new Vector3(0.62f, 0.4f, 0.5f));
        Part("Cross bar", PrimitiveMesh.Cylinder, Wood, m, new Vector3(0f, 1.2f, 0f), new Vector3(0.09f, 0.55f, 0.09f), new Vector3(0f, 0f, 90f));
        foreach (float side in new[] { -1f, 1f })
            Part("Straw tuft", PrimitiveMesh.Sphere, Straw, m, new Vector3(0.58f * side, 1.2f, 0f), new Vector3(0.2f));
        Part("Head", PrimitiveMesh.Sphere, Burlap, m, new Vector3(0f, 1.62f, 0f), new Vector3(0.4f));
        // Puts a target on the front and another on the back, so one can be seen from either side.
        foreach (float z in new[] { -1f, 1f })
        {
            // The three discs are turned to face along z and stepped outward by 0.012 (0.25,
            // 0.262, 0.274), so each smaller one lies in front of the larger. At equal depth they
            // would flicker or hide one another.
            Part("Target", PrimitiveMesh.Cylinder, TargetRed, m, new Vector3(0f, 1.05f, 0.25f * z), new Vector3(0.36f, 0.012f, 0.36f), new Vector3(90f, 0f, 0f));
            Part("Target ring", PrimitiveMesh.Cylinder, TargetWhite, m, new Vector3(0f, 1.05f, 0.262f * z), new Vector3(0.24f, 0.012f, 0.24f), new Vector3(90f, 0f, 0f));
            Part("Bullseye", PrimitiveMesh.Cylinder, TargetRed, m, new Vector3(0f, 1.05f, 0.274f * z), new Vector3(0.11f, 0.012f, 0.11f), new Vector3(90f, 0f, 0f));
        }
        // A maximum health of 100 equals the damage of four knives at 25 each.
        dummy.Configure(maxHealth: 100f, standUpDelay: 2f, model: m, shape: shape);
        return root;
    }
}
