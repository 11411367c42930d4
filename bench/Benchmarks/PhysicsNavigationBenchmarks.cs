using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// Physics and navigation of a busy level: 1,000 shapes (300 on dynamic bodies, 300 on walking enemies, the
/// rest floor, walls, constructions with their trigger zones and props) and 300 agents walking to one gate
/// around 30 obstacles. Targets: one fixed step of the physics and one frame of the agents together under
/// 1.5 ms, nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsNavigationBenchmarks
{
    private const int Bodies = 300;
    private const int Enemies = 300;
    private const int Constructions = 30;
    private const float FloorX = 30f, FloorZ = 60f;

    /// <summary>Sets its body's velocity every frame, as the player's mover does, turning now and then.</summary>
    private sealed class Roamer : Behaviour
    {
        private Rigidbody _body = null!;
        private float _angle;
        public float Turn;

        protected override void Awake() => _body = GetComponent<Rigidbody>()!;

        protected override void Update()
        {
            _angle += Turn * Time.DeltaTime;
            var v = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * 2f;
            _body.Velocity = new Vector3(v.X, _body.Velocity.Y, v.Z);
            var p = Transform.Position;
            // Keep inside the kitchen by wrapping around.
            if (p.X < 1f || p.X > FloorX - 1f || p.Z < 1f || p.Z > FloorZ - 1f)
                Transform.Position = new Vector3(FloorX / 2f, 0.5f, FloorZ / 2f);
        }
    }

    /// <summary>Sends its agent back to the start when it reaches the gate, so the crowd keeps walking.</summary>
    private sealed class Walker : Behaviour
    {
        public NavMeshAgent Agent = null!;
        public Vector3 Home, Gate;

        protected override void Update()
        {
            if (Agent.HasPath && Agent.RemainingDistance < 1.5f)
            {
                Agent.Warp(Home);
                Agent.SetDestination(Gate);
            }
        }
    }

    /// <summary>Counts contacts so the trigger callbacks run a little code.</summary>
    private sealed class Zone : Behaviour
    {
        public int Inside;
        protected override void OnTriggerEnter(Collider other) => Inside++;
        protected override void OnTriggerExit(Collider other) => Inside--;
    }

    private HeadlessHost _host = null!;
    private NavMeshPath _path = null!;
    private NavMeshObstacle _ghost = null!;
    private Vector3 _gate;
    private int _ghostStep;

    [Params("physics", "agents", "both")]
    public string Scene { get; set; } = "both";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameTime = 0.02f };
        var rng = new Random(11);
        bool physics = Scene != "agents";
        bool agents = Scene != "physics";
        _gate = new Vector3(FloorX / 2f, 0f, FloorZ - 1f);
        Navigation.BuildFloor(new[] { new Rect(0, 0, FloorX, FloorZ) });

        int shapes = 0;
        if (physics)
        {
            Box("floor", new Vector3(FloorX / 2f, -0.5f, FloorZ / 2f), new Vector3(FloorX, 1f, FloorZ));
            Box("wall", new Vector3(-0.5f, 1f, FloorZ / 2f), new Vector3(1f, 2f, FloorZ));
            Box("wall", new Vector3(FloorX + 0.5f, 1f, FloorZ / 2f), new Vector3(1f, 2f, FloorZ));
            Box("wall", new Vector3(FloorX / 2f, 1f, -0.5f), new Vector3(FloorX, 2f, 1f));
            Box("gate", new Vector3(FloorX / 2f, 1f, FloorZ + 0.5f), new Vector3(FloorX, 2f, 1f));
            shapes += 5;
        }

        // Constructions in rows across the kitchen, leaving gaps for the crowd.
        for (int i = 0; i < Constructions; i++)
        {
            float x = 3f + (i % 6) * 4.8f + (i / 6 % 2) * 2f;
            float z = 8f + (i / 6) * 9f;
            var c = GameObject.Create("construction", new Vector3(x, 0.5f, z));
            c.AddComponent<NavMeshObstacle>().Size = new Vector3(2f, 1f, 1f);
            if (physics)
            {
                c.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
                var zone = new GameObject("zone");
                zone.Transform.SetParent(c.Transform, false);
                var s = zone.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = 2.5f;
                zone.AddComponent<Zone>();
                shapes += 2;
            }
        }

        if (physics)
        {
            for (int i = 0; i < Bodies; i++)
            {
                var go = GameObject.Create("body", new Vector3(2f + rng.NextSingle() * (FloorX - 4f), 0.5f, 2f + rng.NextSingle() * (FloorZ - 4f)));
                if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.4f;
                else { var cap = go.AddComponent<CapsuleCollider>(); cap.Radius = 0.3f; cap.Height = 1.2f; }
                go.AddComponent<Rigidbody>();
                go.AddComponent<Roamer>().Turn = rng.NextSingle() * 2f - 1f;
                shapes++;
            }
        }

        if (agents)
        {
            for (int i = 0; i < Enemies; i++)
            {
                var start = new Vector3(2f + rng.NextSingle() * (FloorX - 4f), 0f, 1f + rng.NextSingle() * 4f);
                var go = GameObject.Create("enemy", start);
                if (physics)
                {
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.35f;
                    cap.Height = 1.6f;
                    cap.Center = new Vector3(0f, 0.8f, 0f);
                    shapes++;
                }
                var agent = go.AddComponent<NavMeshAgent>();
                agent.Radius = 0.35f;
                agent.Speed = 2f + rng.NextSingle();
                var walker = go.AddComponent<Walker>();
                walker.Agent = agent;
                walker.Home = start;
                walker.Gate = _gate;
                agent.SetDestination(_gate);
                // Spread the crowd over the route before measuring.
                agent.Warp(new Vector3(start.X, 0f, 1f + rng.NextSingle() * (FloorZ - 6f)));
            }
        }

        // Props: pickups (triggers) and furniture up to 1,000 shapes.
        while (physics && shapes < 1000)
        {
            var p = new Vector3(1f + rng.NextSingle() * (FloorX - 2f), 0.25f, 1f + rng.NextSingle() * (FloorZ - 2f));
            if (shapes % 2 == 0)
            {
                var s = GameObject.Create("pickup", p).AddComponent<SphereCollider>();
                s.Radius = 0.2f;
                s.IsTrigger = true;
            }
            else GameObject.Create("prop", p).AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            shapes++;
        }

        _path = new NavMeshPath();
        _ghost = GameObject.Create("ghost", new Vector3(-10f, 0f, -10f)).AddComponent<NavMeshObstacle>();
        _host.Step(120);
    }

    /// <summary>One frame with exactly one fixed step: physics step, movers, agents.</summary>
    [Benchmark(OperationsPerInvoke = 50)]
    public void Frame()
    {
        for (int i = 0; i < 50; i++) _host.Runtime.Step(0.02f);
    }

    /// <summary>The route checker's query of one frame (start of the route to the gate).</summary>
    [Benchmark]
    public bool RouteQuery() => Navigation.CalculatePath(new Vector3(FloorX / 2f, 0f, 1f), _gate, _path);

    /// <summary>A dragged ghost entering a new cell: the cut moves and the route is queried again.</summary>
    [Benchmark]
    public bool GhostMoveAndRouteQuery()
    {
        _ghostStep = (_ghostStep + 1) % 20;
        _ghost.Transform.Position = new Vector3(2f + _ghostStep, 0.5f, 30f);
        return Navigation.CalculatePath(new Vector3(FloorX / 2f, 0f, 1f), _gate, _path);
    }

    /// <summary>
    /// A frame while a ghost is dragged at pointer speed across the crowd's way (a tenth of a unit a frame):
    /// the cut follows it, the route is checked and every agent walks on the mended field.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 50)]
    public bool FrameWithGhostDragged()
    {
        bool open = false;
        for (int i = 0; i < 50; i++)
        {
            _dragStep = (_dragStep + 1) % 200;
            _ghost.Transform.Position = new Vector3(5f + _dragStep * 0.1f, 0.5f, 30f);
            open = Navigation.CalculatePath(new Vector3(FloorX / 2f, 0f, 1f), _gate, _path);
            _host.Runtime.Step(0.02f);
        }
        return open;
    }

    private int _dragStep;

    /// <summary>The player's reach ray across the kitchen with every hit.</summary>
    [Benchmark]
    public int RaycastAll()
    {
        return Physics.RaycastNonAlloc(new Vector3(1f, 0.5f, 1f), new Vector3(1f, 0f, 2f), _hits, 60f);
    }

    /// <summary>A crossbow looking for enemies within its detection radius.</summary>
    [Benchmark]
    public int OverlapSphere() => Physics.OverlapSphereNonAlloc(new Vector3(FloorX / 2f, 0.5f, FloorZ / 2f), 5f, _overlaps);

    private readonly RaycastHit[] _hits = new RaycastHit[256];
    private readonly Collider[] _overlaps = new Collider[256];

    private static void Box(string name, Vector3 at, Vector3 size)
        => GameObject.Create(name, at).AddComponent<BoxCollider>().Size = size;
}
