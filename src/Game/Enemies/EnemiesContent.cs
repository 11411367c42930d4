using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>An enemy being built, as the pieces other subsystems add see it.</summary>
public readonly record struct EnemyBuild(GameObject Root, EnemyKind Kind);

/// <summary>
/// The enemies' content: the five vegetable templates, the wave sequencer's template, the complexity table,
/// and the level scene's gate and wave service.
/// </summary>
public static class EnemiesContent
{
    public const string ComplexityPath = "EnemyModels/WaveComplexitySetup";
    public const string SequencerPath = "Enemies/WaveSequencer";
    public const string EnemyTag = "Enemy";

    /// <summary>Extra health per level above the first: the last kitchen's enemies have about twice the health.</summary>
    public const float HealthIncreasePerLevel = 0.03f;

    /// <summary>Storage key of the wave checkpoint.</summary>
    public const string WaveDataKey = WaveDataBinder.DefaultWaveDataKey;

    /// <summary>Hits the gate takes before the enemies are in.</summary>
    public const float GateCounter = 20f;

    /// <summary>The models are drawn a little larger than life, so that they read from the camera's height.</summary>
    public const float BodyScale = 1.25f;

    /// <summary>Greatest sideways shift of a spawn from the middle of the entrance.</summary>
    public const float SpawnOffset = 1.5f;

    /// <summary>Where the subsystems above the enemies add their pieces to every enemy built in an engine run.</summary>
    public const string EnemyPartsPath = "Enemies/EnemyParts";

    /// <summary>Add a piece to every enemy built in this engine run (health bars and the like).</summary>
    public static void AddEnemyPart(EngineRuntime runtime, Action<EnemyBuild> part)
        => SceneRecipe<EnemyBuild>.Of(runtime, EnemyPartsPath).Add(part);

    /// <summary>
    /// Experience pickups per kind: (chance, count). With level 1's carrots each dropping one coin the chef's
    /// first level-up (5 points) comes in its second wave; the tougher kinds pay in proportion to their cost.
    /// </summary>
    public static (float Chance, int Count) DropOf(string kind) => kind switch
    {
        EnemyKinds.CarrotName => (1f, 1),
        EnemyKinds.PotatoName => (0.75f, 2),
        EnemyKinds.BroccoliName => (0.75f, 3),
        EnemyKinds.WatermelonName => (1f, 4),
        EnemyKinds.PumpkinName => (1f, 6),
        _ => (0.5f, 1),
    };

    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.Register(CoinTemplate.ResourcePath, CoinTemplate.Create());
        var controller = EnemyAnimatorController.CreateController();
        var bodies = EnemyModels.BodyBuilder();
        foreach (var kind in EnemyKinds.All)
        {
            var move = new EnemyMoveSetup
            {
                MoveSpeed = kind.MoveSpeed,
                StoppingDistance = kind.StoppingDistance,
                ClampedAnimationVelocity = 1.6f,
                AnimationVelocityMultiplier = 1f / 2.2f,
            };
            var attack = new EnemyAttackSetup { Damage = kind.Damage, AttackDelay = kind.AttackDelay };
            var k = kind;
            runtime.Resources.Register(EnemySetup.EnemyTemplatePath(kind.Name),
                new Template(kind.Name, () => BuildEnemy(k, move, attack, controller, bodies)));
        }

        runtime.Resources.Register(SequencerPath, new Template("EnemyWaveSpawner", BuildSequencer));
        MainScene.AddPart(runtime, AddToLevel);
        runtime.Scenes.Register(EnemiesDebugScene.Name, EnemiesDebugScene.Build);
    }

    /// <summary>One enemy: agent, body shape, animation, state machine, health and the posed primitive body.</summary>
    public static GameObject BuildEnemy(EnemyKind kind, EnemyMoveSetup move, EnemyAttackSetup attack,
        RuntimeAnimatorController controller, Func<string, Transform, bool> bodies)
    {
        var root = new GameObject(kind.Name) { Tag = EnemyTag };
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = kind.MoveSpeed;
        agent.Radius = kind.Radius;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        // The agent walks all the way; the state machine decides where walking turns into attacking.
        agent.StoppingDistance = 0f;

        var shape = root.AddComponent<CapsuleCollider>();
        shape.Radius = kind.Radius;
        shape.Height = 1.4f;
        shape.Center = new Vector3(0f, 0.7f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        root.AddComponent<EnemyAnimatorController>();

        var fsm = root.AddComponent<EnemyFSM>();
        fsm.MoveData = move;
        fsm.AttackData = attack;
        root.AddComponent<EnemyController>().MaxHealth = kind.MaxHealth;

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = new Vector3(BodyScale);
        bodies(kind.Name, body.Transform);

        var pose = root.AddComponent<EnemyPoseView>();
        pose.Body = body.Transform;
        pose.Animator = animator;
        ApplyPose(kind.Name, pose);

        var drop = DropOf(kind.Name);
        var coin = EngineRuntime.Current.Resources.Load<Template>(CoinTemplate.ResourcePath);
        root.AddComponent<EnemyDeathObserver>().Configure(root, kind.ParticleColor, drop.Count, drop.Chance, coin);
        SceneRecipe<EnemyBuild>.Of(EngineRuntime.Current, EnemyPartsPath).Apply(new EnemyBuild(root, kind));
        return root;
    }

    // The light ones hop and lean into the stride, the heavy ones sway and lunge with their weight.
    private static void ApplyPose(string kind, EnemyPoseView pose)
    {
        switch (kind)
        {
            case EnemyKinds.CarrotName: Set(pose, bob: 0.16f, sway: 6f, lean: 12f, lunge: 0.45f, pitch: 28f, squash: 0.1f); break;
            case EnemyKinds.PotatoName: Set(pose, bob: 0.1f, sway: 11f, lean: 5f, lunge: 0.35f, pitch: 18f, squash: 0.15f); break;
            case EnemyKinds.BroccoliName: Set(pose, bob: 0.12f, sway: 5f, lean: 8f, lunge: 0.5f, pitch: 34f, squash: 0.1f); break;
            case EnemyKinds.WatermelonName: Set(pose, bob: 0.07f, sway: 4f, lean: 4f, lunge: 0.35f, pitch: 12f, squash: 0.18f); break;
            case EnemyKinds.PumpkinName: Set(pose, bob: 0.05f, sway: 3f, lean: 3f, lunge: 0.3f, pitch: 10f, squash: 0.22f); break;
        }
    }

    private static void Set(EnemyPoseView pose, float bob, float sway, float lean, float lunge, float pitch, float squash)
    {
        pose.BobHeight = bob;
        pose.SwayDegrees = sway;
        pose.LeanDegrees = lean;
        pose.LungeDistance = lunge;
        pose.LungeDegrees = pitch;
        pose.Squash = squash;
    }

    /// <summary>The wave sequencer with its spawner; new enemies face the way into the kitchen (−z).</summary>
    public static GameObject BuildSequencer()
    {
        var root = new GameObject("EnemyWaveSpawner");
        var spawner = root.AddComponent<EnemySpawner>();
        spawner.OffsetXSpawn = SpawnOffset;
        var point = new GameObject("SpawnPoint");
        point.Transform.SetParent(root.Transform, false);
        point.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        spawner.SpawnPoint = point.Transform;
        root.AddComponent<EnemyWaveSpawner>().EnemySpawner = spawner;
        return root;
    }

    /// <summary>
    /// The level scene's part: the gate, the wave service with its checkpoint binder, and the point the
    /// sequencer is made at. Both places follow the kitchen's own gate place and entrance once it is built.
    /// </summary>
    public static void AddToLevel(MainSceneParts parts)
    {
        var resources = EngineRuntime.Current.Resources;
        var gate = GateModel.Build(null, DefaultGatePosition, GateCounter);

        var wavesObject = new GameObject("WaveService");
        var service = wavesObject.AddComponent<WaveService>();
        var binder = wavesObject.AddComponent<WaveDataBinder>();
        binder.WaveDataKey = WaveDataKey;
        service.WaveDataBinder = binder;
        service.HealthIncreaseValuePerLevel = HealthIncreasePerLevel;
        service.SequencerTemplate = resources.Load<Template>(SequencerPath);
        service.WaveComplexitySetup = resources.Load<WaveComplexitySetup>(ComplexityPath);

        var spawnPoint = new GameObject("WaveSpawnerPoint");
        spawnPoint.Transform.Position = DefaultSpawnPosition;
        service.WaveSpawnerInstancePoint = spawnPoint.Transform;

        parts.Context.WaveService = service;
        // Held by the world for buildings of its own; nothing attacks it yet.
        parts.WorldService.MainBuilding = new GameObject("MainBuilding").AddComponent<MainBuilding>();
        var map = parts.MapController;
        map.OnLevelInitialized += () => FitToKitchen(map, gate.Transform, spawnPoint.Transform);
    }

    /// <summary>
    /// The gate's counter. Under <paramref name="parent"/> (the heads-up display, which starts it) it waits to be
    /// started; on a canvas of its own, in a scene without that display, it starts itself with the level.
    /// </summary>
    public static VisitorsCounter BuildVisitorsCounter(Transform? parent = null)
    {
        var holder = parent ?? UiFactory.CreateCanvas("VisitorsCounterCanvas", 1).Transform;
        var panel = UiFactory.CreatePanel(holder, "VisitorsCounter", new Vector2(240f, 76f));
        panel.CornerRadius = 38f;
        if (parent == null) panel.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -40f), new Vector2(240f, 76f));
        panel.RaycastTarget = false;
        var caption = UiFactory.CreateText(panel.Transform, "Caption", "Door", 36f, UiTheme.Cocoa);
        caption.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(22f, 0f), new Vector2(110f, 70f));
        caption.RaycastTarget = false;
        var label = UiFactory.CreateText(panel.Transform, "Count", GateCounter.ToString(System.Globalization.CultureInfo.CurrentCulture), 48f, UiTheme.Tomato);
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.Place(UiAnchor.MiddleRight, new Vector2(-22f, 0f), new Vector2(100f, 70f));
        var counter = panel.GameObject.AddComponent<VisitorsCounter>();
        counter.CounterText = label;
        counter.InitializeOnStart = parent == null;
        return counter;
    }

    private static Vector3 DefaultGatePosition => new(0f, 0f, -KitchenEnvironment.FloorLength / 2f + 0.5f);
    private static Vector3 DefaultSpawnPosition => new(0f, 0f, KitchenEnvironment.FloorLength / 2f - 1.5f);

    private static void FitToKitchen(MapController map, Transform gate, Transform spawnPoint)
    {
        var kitchen = map.Environment?.GetComponent<KitchenEnvironment>();
        if (kitchen == null) return;
        if (kitchen.GatePlace != null) gate.Position = kitchen.GatePlace.Position;
        if (kitchen.SpawnArea != null) spawnPoint.Position = kitchen.SpawnArea.Position;
        EnsureWalkableFloor(kitchen);
    }

    /// <summary>
    /// Enemies need a walkable floor: a kitchen that brings none gets one over its floor, with its solid
    /// furniture carved out, so that they walk around it.
    /// </summary>
    public static void EnsureWalkableFloor(KitchenEnvironment kitchen)
    {
        if (kitchen.GetComponentInChildren<NavFloorSource>(includeInactive: true) != null || kitchen.Floor == null) return;
        // The floor is a plane of 10 x 10 scaled to the kitchen: the source's default size covers it.
        kitchen.Floor.GameObject.AddComponent<NavFloorSource>();
        foreach (var box in kitchen.GetComponentsInChildren<BoxCollider>())
        {
            var go = box.GameObject;
            if (go.Tag != KitchenEnvironments.ObstacleTag || box.IsTrigger || go.GetComponent<NavMeshObstacle>() != null) continue;
            var obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Center = box.Center;
            obstacle.Size = box.Size;
        }
    }
}
