using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The kitchen's swinging door with its frame, built around the gate's origin: the door stands in the near
/// wall's opening just behind the origin, which is where the enemies walk to.
/// </summary>
public static class GateModel
{
    public const float DoorWidth = 4f;
    public const float DoorHeight = 2.3f;
    /// <summary>From the gate's origin back to the door's plane.</summary>
    public const float DoorSetBack = 0.75f;

    public static Gates2 Build(Transform? parent, Vector3 position, float counter)
    {
        var root = new GameObject("Gates");
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        var gate = root.AddComponent<Gates2>();
        gate.GatesHealthCount = counter;
        gate.MaxGatesHealthCount = counter;
        gate.Width = DoorWidth;

        var frame = new Material("DoorFrame", new Color(0.36f, 0.22f, 0.12f));
        var leaf = new Material("DoorLeaf", new Color(0.72f, 0.48f, 0.26f));
        // Once the enemies press on the door it turns see-through, so the fight behind it stays in view.
        var seeThrough = new Material(leaf) { Name = "DoorLeafHalfTransparent", Color = new Color(0.72f, 0.48f, 0.26f, LeafAlpha), RenderMode = RenderMode.Blended };
        var window = new Material("DoorWindow", new Color(0.7f, 0.88f, 0.95f));
        var plate = new Material("DoorPlate", new Color(0.78f, 0.8f, 0.82f));

        var door = new GameObject("Door");
        door.Transform.SetParent(root.Transform, false);
        door.Transform.LocalPosition = new Vector3(0f, 0f, -DoorSetBack);
        var t = door.Transform;
        // Solid, so the chef cannot leave through it, and in the way of any construction placed over it.
        door.Tag = KitchenEnvironments.ObstacleTag;
        var shape = door.AddComponent<BoxCollider>();
        shape.Center = new Vector3(0f, DoorHeight / 2f, 0f);
        shape.Size = new Vector3(DoorWidth + 0.5f, DoorHeight + 0.4f, 0.5f);

        Part(t, "PostLeft", PrimitiveMesh.Cube, frame, new(-DoorWidth / 2f - 0.12f, DoorHeight / 2f + 0.1f, 0f), new(0.28f, DoorHeight + 0.2f, 0.5f));
        Part(t, "PostRight", PrimitiveMesh.Cube, frame, new(DoorWidth / 2f + 0.12f, DoorHeight / 2f + 0.1f, 0f), new(0.28f, DoorHeight + 0.2f, 0.5f));
        Part(t, "Lintel", PrimitiveMesh.Cube, frame, new(0f, DoorHeight + 0.3f, 0f), new(DoorWidth + 0.6f, 0.3f, 0.5f));

        var leaves = new List<MeshRenderer>();
        var hinges = new Transform[2];
        for (int side = -1; side <= 1; side += 2)
        {
            // Two leaves hinged at the posts, standing a little ajar towards the kitchen.
            var hinge = new GameObject(side < 0 ? "HingeLeft" : "HingeRight");
            hinge.Transform.SetParent(t, false);
            hinge.Transform.LocalPosition = new Vector3(side * DoorWidth / 2f, 0f, 0f);
            hinge.Transform.LocalRotation = VectorMath.Euler(0f, side * 8f, 0f);
            var h = hinge.Transform;
            float cx = -side * (DoorWidth / 4f);
            hinges[side < 0 ? 0 : 1] = h;
            leaves.Add(Part(h, "Leaf", PrimitiveMesh.Cube, leaf, new(cx, DoorHeight / 2f, 0f), new(DoorWidth / 2f - 0.06f, DoorHeight - 0.1f, 0.12f)));
            Part(h, "Window", PrimitiveMesh.Cylinder, window, new(cx, DoorHeight * 0.68f, 0.07f), new(0.55f, 0.02f, 0.55f), new(90f, 0f, 0f));
            Part(h, "KickPlate", PrimitiveMesh.Cube, plate, new(cx, 0.25f, 0.07f), new(DoorWidth / 2f - 0.3f, 0.3f, 0.02f));
        }

        door.AddComponent<GatesView>().Configure(leaf, seeThrough, leaves);
        door.AddComponent<UnsteadyDoor>().Configure(0.35f, 0.12f);
        door.AddComponent<InteractableDoor>().Configure(hinges[1], hinges[0], 0.6f, 35f);
        door.AddComponent<DoorController>();
        AddHealthBar(root);
        return gate;
    }

    public const float LeafAlpha = 0.45f;

    // Above the lintel, facing the camera; it rises into place at the first hit.
    private static void AddHealthBar(GameObject root)
    {
        var canvas = UiFactory.CreateWorldCanvas("GateHealthBar", new Vector2(300f, 34f), 0.01f, root.Transform);
        canvas.Transform.LocalPosition = new Vector3(0f, DoorHeight + 1.1f, -DoorSetBack);
        canvas.GameObject.AddComponent<LookAtCamera>();
        var slider = UiFactory.CreateSlider(canvas.Transform, "Slider", new Vector2(300f, 34f), UiTheme.Tomato);
        slider.SetValueWithoutNotify(1f);
        root.AddComponent<GatesHealthView>().Configure(slider, 0.35f, 0.45f, Ease.OutQuad, Ease.OutBack, new Vector3(0f, -0.8f, 0f));
    }

    private static MeshRenderer Part(Transform parent, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
        => Primitive.Create(name, mesh, material, parent, position, scale, VectorMath.Euler(euler)).GetComponent<MeshRenderer>()!;
}
