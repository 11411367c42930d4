/*
 * Checks that a pointer tap reaches objects in the 3D world through a ray from the camera, and
 * when it must not. Scene builds a door with the click handler on the parent and the collider on a
 * child, so a hit has to climb the hierarchy to be handled.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class WorldPointerTests
{
    private sealed class Door : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public Vector3 Point;
        public void OnPointerClick(PointerEventData e) { Clicks++; Point = e.WorldPosition; }
    }

    /// <summary>A camera at the origin looking along +Z at a door whose leaf (a child with a box) stands 10 ahead.</summary>
    private static (UiScene, Door) Scene()
    {
        var ui = new UiScene();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0, 0, 10);
        var handler = door.AddComponent<Door>();
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(door.Transform, false);
        leaf.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        ui.Host.Step();
        return (ui, handler);
    }

    [Fact]
    public void A_tap_on_a_collider_reaches_the_handler_above_it()
    {
        var (ui, door) = Scene();

        // The middle of the 1080 x 1920 screen, where the camera's ray runs straight along +Z into
        // the leaf.
        ui.Tap(new(540, 960));
        ui.Tap(new(100, 100));   // beside the door

        Assert.Equal(1, door.Clicks);
        // The leaf is centred at 10 and 0.2 thick, so its near face is at 10 - 0.1 = 9.9.
        Assert.Equal(9.9f, door.Point.Z, 2);
    }

    [Fact]
    public void Ui_over_the_object_keeps_the_pointer_and_the_ray_can_be_turned_off()
    {
        var (ui, door) = Scene();
        var panel = ui.Box("panel", new(540, 960), new(300, 300));

        ui.Tap(new(540, 960));
        Assert.Equal(0, door.Clicks);

        // With the panel gone, only the missing raycaster can keep the tap from the door.
        panel.GameObject.SetActive(false);
        ui.Host.Runtime.GetModule<EventSystem>().WorldRaycaster = null;
        ui.Tap(new(540, 960));
        Assert.Equal(0, door.Clicks);
    }
}
