using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Enemies;

/// <summary>Turns the coin's model about the vertical axis, so a lying coin catches the eye.</summary>
public sealed class CoinSpin : Behaviour
{
    private float _angle;

    public Transform? Model { get; set; }
    public float DegreesPerSecond { get; set; } = 240f;

    protected override void Update()
    {
        if (Model == null) return;
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Model.LocalRotation = VectorMath.Euler(0f, _angle, 0f);
    }
}

/// <summary>The experience pickup: a small spinning gold coin with its trigger on the pickup layer.</summary>
public static class CoinTemplate
{
    public const string ResourcePath = "Enemies/CoinDrop";

    private static readonly Material Gold = new("Coin gold", new Color(1f, 0.78f, 0.18f));
    private static readonly Material Rim = new("Coin rim", new Color(0.85f, 0.55f, 0.08f));

    public static Template Create() => new("CoinDrop", Build);

    public static GameObject Build()
    {
        var root = new GameObject("CoinDrop") { Layer = PlayerLayers.Pickup };
        var shape = root.AddComponent<SphereCollider>();
        shape.IsTrigger = true;
        shape.Radius = 0.3f;
        var coin = root.AddComponent<CoinDrop>();
        coin.Configure(shape, new BezierCurveStyle.Settings());

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var m = model.Transform;
        // Leaning back and a little larger than a real coin, so the level camera above sees its face, not its
        // edge, and the pale gold stands out on every kitchen floor.
        var lean = VectorMath.Euler(50f, 0f, 0f);
        Primitive.Create("Face", PrimitiveMesh.Cylinder, Gold, m, Vector3.Zero, new Vector3(0.6f, 0.04f, 0.6f), lean);
        Primitive.Create("Rim", PrimitiveMesh.Cylinder, Rim, m, Vector3.Zero, new Vector3(0.66f, 0.03f, 0.66f), lean);
        root.AddComponent<CoinSpin>().Model = m;
        return root;
    }
}
