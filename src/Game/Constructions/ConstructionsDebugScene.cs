using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The level scene as it is, with keys 1 to 6 standing in for holding that construction's card: a press pauses
/// the game and picks the ghost up, a release within 0.3 s of real time drops it silently, a later release places
/// it ("--scene ConstructionsDebug").
/// </summary>
public static class ConstructionsDebugScene
{
    public const string Name = "ConstructionsDebug";

    public static void Build()
    {
        MainScene.Build();
        new GameObject("ConstructionsDebugKeys").AddComponent<DebugCardKeys>();

        var canvas = UiFactory.CreateCanvas("ConstructionsDebugCanvas", 5);
        var label = UiFactory.CreateText(canvas.Transform, "Help",
            "Hold 1-6 and move the mouse, R turns, release to place:\n1 Trap  2 Blades  3 Crossbow  4 Hammer  5 Toaster  6 Mixer",
            34f, UiTheme.Cream);
        // Over the gate, clear of the heads-up display's top bar and of the deck's cards below.
        label.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 330f), new Vector2(1040f, 120f));
    }

    /// <summary>The card widget's press and release rules, driven by the number keys.</summary>
    public sealed class DebugCardKeys : Behaviour
    {
        /// <summary>Length of the quick-release window in real seconds.</summary>
        public float cooldownTime = 0.3f;

        private static readonly CardType[] Cards =
        {
            CardType.Card_C01_Trap, CardType.Card_C02_Blades, CardType.Card_C03_Crossbow,
            CardType.Card_C04_Hammer, CardType.Card_C05_Toaster, CardType.Card_C06_Mixer,
        };

        private int _held = -1;
        private float _nextClickTime;
        private bool _fastClick;

        protected override void Update()
        {
            if (_fastClick && Time.UnscaledTime >= _nextClickTime) _fastClick = false;
            var world = Context.Instance?.WorldService;
            var manager = world?.buildingManager;
            if (world == null || manager == null) return;

            if (_held >= 0)
            {
                if (Input.GetKeyUp(Key.Alpha1 + _held)) Release(world, manager);
                return;
            }
            for (int i = 0; i < Cards.Length; i++)
            {
                if (!Input.GetKeyDown(Key.Alpha1 + i)) continue;
                // A construction still being confirmed keeps the card in hand.
                if (manager.IsBusy) return;
                Press(world, manager, i);
                return;
            }
        }

        private void Press(WorldService world, IBuildingManager manager, int index)
        {
            _fastClick = true;
            _nextClickTime = Time.UnscaledTime + cooldownTime;
            Context.Instance?.PauseService?.SetPause(0f);
            world.OnActivatingConstruction(true);
            if (manager.SelectObject(Cards[index])) _held = index;
            else
            {
                Context.Instance?.PauseService?.SetPlay();
                world.OnActivatingConstruction(false);
            }
        }

        private void Release(WorldService world, IBuildingManager manager)
        {
            _held = -1;
            bool quick = _fastClick;
            Context.Instance?.PauseService?.SetPlay();
            world.OnActivatingConstruction(false);
            if (quick) manager.DestroyConstructionWithoutInstantiate();
            else manager.DownObjectOnPlane(null);
        }
    }
}
