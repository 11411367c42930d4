using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// The player's part of a game run: its layers, its level table, and its pieces of the level scene (the
/// player service with the chef, the on-screen stick, the follow camera and, until enemies arrive, a practice
/// dummy).
/// </summary>
public static class PlayerInstaller
{
    public static readonly Vector3 StartPoint = new(0f, 0f, -5f);
    public static readonly Vector3 DummyPoint = new(2.5f, 0f, -1.5f);

    /// <summary>Camera damping in seconds: light, so the chef stays near the middle of the screen.</summary>
    public static readonly Vector3 CameraDamping = new(0.35f, 0.35f, 0.35f);
    public static readonly System.Numerics.Vector2 CameraDeadZone = new(0.6f, 0.55f);

    public static void Register(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        PlayerLayers.Setup();
        MainScene.AddPart(runtime, BuildLevelPart);
    }

    /// <summary>The level table shipped with the game; an empty table (with an error) when it is missing.</summary>
    public static LocalLevelSetup LoadLevelTable()
    {
        var table = Resources.Load<LocalLevelSetup>(LocalLevelSetup.ResourcePath);
        if (table != null) return table;
        Log.Error($"Player level table \"{LocalLevelSetup.ResourcePath}\" is missing; the player cannot level up");
        return new LocalLevelSetup();
    }

    private static void BuildLevelPart(MainSceneParts parts)
    {
        BuildJoystick();

        var start = new GameObject("PlayerStartPoint");
        start.Transform.Position = StartPoint;

        var serviceObject = new GameObject("PlayerService");
        var service = serviceObject.AddComponent<PlayerService>();
        service.Configure(PlayerTemplates.Chef, LoadLevelTable(), start.Transform, parts.CameraRig);
        parts.Context.PlayerService = service;

        var follower = new GameObject("CameraFollower").AddComponent<CameraFollower>();
        follower.Configure(followPlayer: true, disableHorizontalFollowing: false, disableVerticalFollowing: false, useConfiner: true);
        parts.Context.CameraFollower = follower;
        parts.CameraRig.Damping = CameraDamping;
        parts.CameraRig.LookAtDamping = 0.25f;
        // The camera is boxed in over the kitchen; turning only when the chef nears the screen's edge keeps
        // the room in view instead of swinging the whole kitchen round at the walls and the gate.
        parts.CameraRig.LookAtDeadZone = CameraDeadZone;

        PlayerTemplates.Dummy.Instantiate(DummyPoint, VectorMath.Euler(0f, 200f, 0f));
    }

    /// <summary>
    /// The on-screen stick over the lower part of the screen, under every other interface so buttons and cards
    /// win the pointer. The arrow keys steer it too.
    /// </summary>
    public static Joystick BuildJoystick()
    {
        var canvasObject = new GameObject("JoystickCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = -100;
        canvasObject.AddComponent<CanvasScaler>();

        var area = new GameObject("Joystick");
        area.Transform.SetParent(canvasObject.Transform, false);
        var areaRect = RectTransform.Ensure(area);
        areaRect.SetAnchorsPivot(Vector2.Zero, new Vector2(1f, 0.62f), new Vector2(0.5f));
        areaRect.OffsetMin = Vector2.Zero;
        areaRect.OffsetMax = Vector2.Zero;
        var touch = area.AddComponent<Image>();
        touch.Color = new Color(1f, 1f, 1f, 0f);
        touch.RaycastTarget = true;
        var joystick = area.AddComponent<Joystick>();

        var background = new GameObject("Background");
        background.Transform.SetParent(area.Transform, false);
        var backgroundRect = RectTransform.Ensure(background).Place(UiAnchor.LowerCenter, new Vector2(0f, 330f), new Vector2(300f, 300f));
        var ring = background.AddComponent<Image>();
        ring.Color = new Color(1f, 1f, 1f, 0.22f);
        ring.CornerRadius = 150f;
        ring.RaycastTarget = false;

        var handle = new GameObject("Handle");
        handle.Transform.SetParent(background.Transform, false);
        var handleRect = RectTransform.Ensure(handle).Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(130f, 130f));
        var knob = handle.AddComponent<Image>();
        knob.Color = new Color(1f, 1f, 1f, 0.75f);
        knob.CornerRadius = 65f;
        knob.RaycastTarget = false;

        joystick.Background = backgroundRect;
        joystick.Handle = handleRect;
        return joystick;
    }
}
