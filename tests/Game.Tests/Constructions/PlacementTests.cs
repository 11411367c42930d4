/*
 * Drags cards over the real level scene and checks what the building manager makes of each
 * release: a new construction, an upgrade or a refusal. Most tests go through PlacementRig, whose
 * Press, Hover and Release move the pointer and step the frames the manager needs, while its
 * journal and recording deck show the sounds, effects and removed cards. Starting maps are given
 * as saved JSON, so a cell can be occupied before the first drag. BuildingManager.BlockedRoad is
 * static and shared by the tests, and the path checker updates it only as frames are stepped.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Constructions;

public sealed class PlacementTests
{
    // Cell centres of the level's grid, which sit on half units.
    private static readonly Vector3 CellA = new(-2.5f, 0f, 4.5f);
    private static readonly Vector3 CellB = new(2.5f, 0f, 5.5f);

    /// <summary>
    /// A remainder of exactly half a cell is dropped: 2.5 gives 2, and 0.25 gives 0 with cells of
    /// 0.5. A negative remainder is never above half a cell, so negative coordinates go toward zero
    /// even when the next line is nearer: -1.7 leaves -0.7 and gives -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.4f, 2f)]
    [InlineData(1f, 2.5f, 2f)]
    [InlineData(1f, 2.6f, 3f)]
    [InlineData(1f, -0.3f, 0f)]
    [InlineData(1f, -1.7f, -1f)]
    [InlineData(1f, -2.5f, -2f)]
    [InlineData(1f, 0.05f, 0f)]
    [InlineData(0.5f, 0.3f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0f)]
    [InlineData(0.5f, 1.1f, 1f)]
    [InlineData(0.5f, -0.7f, -0.5f)]
    [InlineData(0.5f, -0.2f, 0f)]
    public void A_coordinate_snaps_with_the_remainder_taking_its_sign(float cell, float p, float expected)
    {
        var game = new GameFixture();
        // No scene is loaded here, so the runtime is made current by hand before the first object
        // is created.
        game.Runtime.MakeCurrent();
        var manager = new GameObject("BuildingPlace").AddComponent<BuildingManager>();
        manager.gridSize = cell;

        Assert.Equal(expected, manager.RoundToNearestGrid(p), 5);
    }

    [Fact]
    public void The_level_has_its_placement_controller_on_BuildingPlace_started_by_the_world()
    {
        // A route closed in the last level is open again in a new one until its checker says otherwise.
        BuildingManager.BlockedRoad = true;
        // The rig loads the scene and steps two frames, and the flag raised above has to be down
        // by the end of that.
        var rig = new PlacementRig();

        Assert.Same(GameObject.Find("BuildingPlace")!.GetComponent<BuildingManager>(), rig.Manager);
        Assert.Contains(LogLines.BuildingManagerInitialize, rig.Journal.Entries);
        Assert.False(BuildingManager.BlockedRoad);
        Assert.Empty(rig.Game.Errors);

        // The route runs from the kitchen's spawn area to the object tagged "RouteEnd".
        var kitchen = rig.Game.Find<KitchenEnvironment>()!;
        var checker = rig.Game.Find<PathChecker>()!;
        Assert.Equal(kitchen.RouteEndPoint!.Position, checker.EndPoint!.Position);
        Assert.True(Vector3.Distance(kitchen.SpawnArea!.Position, checker.agent!.Transform.Position) < 0.3f);
    }

    [Fact]
    public void The_ghost_follows_the_pointer_snapped_turns_with_R_and_is_tested_once_per_new_cell()
    {
        var rig = new PlacementRig();
        // The cells are centred on half units: the snap works on the distance from the offset.
        rig.Press(CardType.Card_C03_Crossbow, new Vector3(2.6f, 0f, 3.4f));
        var ghost = rig.Ghost!;
        var construction = ghost.GetComponent<Construction>()!;

        Assert.Equal(new Vector3(2.5f, 0f, 3.5f), ghost.Transform.Position);
        // Read after the press has stepped its frames, so the test of the first cell is already
        // counted and only later cells can add to it.
        int tests = construction.OverlapTests;
        // Both points still snap to (2.5, 3.5): the pointer moves and the ghost does not, so no
        // new overlap test may run.
        rig.Hover(new Vector3(2.8f, 0f, 3.6f));
        rig.Hover(new Vector3(2.2f, 0f, 3.9f));
        Assert.Equal(tests, construction.OverlapTests);
        rig.Hover(new Vector3(1.4f, 0f, 3.2f));
        Assert.Equal(new Vector3(1.5f, 0f, 3.5f), ghost.Transform.Position);
        Assert.Equal(tests + 1, construction.OverlapTests);
        rig.Hover(new Vector3(-1.7f, 0f, 3.2f));
        Assert.Equal(new Vector3(-1.5f, 0f, 3.5f), ghost.Transform.Position);
        Assert.Equal(tests + 2, construction.OverlapTests);

        // Three taps make 270 degrees, a quarter turn each. The frames between them keep the taps
        // apart as separate key presses.
        for (int i = 0; i < 3; i++)
        {
            rig.Input.Tap(Key.R);
            rig.Game.Step(2);
        }
        Assert.Equal(270f, ghost.Transform.EulerAngles.Y, 1);
        Assert.True(rig.Manager.canPlace);

        // The ray sees only the floor: through the chef it finds the floor point at his feet, 0.05 up.
        var chef = Context.Instance!.PlayerService!.Instance!.Transform.Position;
        // The chef stands between the camera and the floor here; a ray that hit his body would
        // give a point well above 0.05.
        rig.Hover(chef);
        Assert.True(Vector3.Distance(new Vector3(chef.X, 0.05f, chef.Z), rig.Manager.PointerPosition) < 1e-3f);
    }

    /// <summary>
    /// The first four values say what cell B holds when the card is released there. QuickRelease
    /// ends the drag with DestroyConstructionWithoutInstantiate and no drop at all.
    /// </summary>
    public enum Drop { Free, Upgrade, AtMaxLevel, OtherType, QuickRelease }

    [Fact]
    public void The_levels_own_services_play_the_thud_of_a_placement_the_buzz_of_a_refusal_and_show_an_upgrade()
    {
        // With the level's own services in place nothing reaches the journal, so sounds are read
        // from the host's audio. The saved mixer on cell B is what makes the second drop a
        // refusal.
        var rig = new PlacementRig(PlacementRig.SavedMap((ConstructionType.Construction_6_Mixer, 1, CellB.X, CellB.Z)), realFeedback: true);
        var played = rig.Game.Host.Audio();

        rig.Drop(CardType.Card_C03_Crossbow, CellA);
        Assert.Equal(new[] { "cardSetOnPlace" }, played.Played.Select(p => p.ClipName));

        rig.Drop(CardType.Card_C03_Crossbow, CellB);
        Assert.Equal(new[] { "cardSetOnPlace", "cardDismiss" }, played.Played.Select(p => p.ClipName));

        // Cell A now holds the crossbow from the first drop, so the same card upgrades it. That
        // adds no third sound, only the LevelUp object.
        rig.Drop(CardType.Card_C03_Crossbow, CellA);
        Assert.Equal(2, played.Played.Count);
        Assert.NotNull(GameObject.Find("LevelUp"));
        Assert.Empty(rig.Game.Errors);
    }

    [Theory]
    [InlineData(Drop.Free)]
    [InlineData(Drop.Upgrade)]
    [InlineData(Drop.AtMaxLevel)]
    [InlineData(Drop.OtherType)]
    [InlineData(Drop.QuickRelease)]
    public void A_release_places_upgrades_or_refuses_with_its_sound_and_card(Drop drop)
    {
        // Level 3 is the highest, so a saved crossbow at 3 cannot take another card while one at 1
        // can. Null leaves the map unsaved and cell B free.
        string? saved = drop switch
        {
            Drop.Upgrade => PlacementRig.SavedMap((ConstructionType.Construction_3_Crossbow, 1, CellB.X, CellB.Z)),
            Drop.AtMaxLevel => PlacementRig.SavedMap((ConstructionType.Construction_3_Crossbow, 3, CellB.X, CellB.Z)),
            Drop.OtherType => PlacementRig.SavedMap((ConstructionType.Construction_6_Mixer, 1, CellB.X, CellB.Z)),
            _ => null,
        };
        var rig = new PlacementRig(saved);
        int before = rig.Placed.Count;
        int grounded = 0;
        // Subscribed once the scene is loaded, so the counter holds only what the drop itself
        // raises.
        Context.Instance!.WorldService!.OnSetGroundConstruction += () => grounded++;

        ICardElement? card = null;
        if (drop == Drop.QuickRelease)
        {
            rig.Press(CardType.Card_C03_Crossbow, PlacementRig.Into(CellB));
            // No release follows, so there is no confirmation to wait out and two frames are
            // enough for the ghost to go.
            rig.Manager.DestroyConstructionWithoutInstantiate();
            rig.Game.Step(2);
        }
        else card = rig.Drop(CardType.Card_C03_Crossbow, CellB);

        Assert.Null(rig.Ghost);
        Assert.False(rig.Manager.IsBusy);
        // The ghost is gone in every case but the new placement.
        int crossbows = EngineObject.FindObjectsOfType<Construction>().Count(c => c.ConstructionType == ConstructionType.Construction_3_Crossbow);
        switch (drop)
        {
            case Drop.Free:
                var placed = Assert.Single(rig.Placed);
                Assert.Equal(1, placed.GetConstructionData().level);
                Assert.Equal((CellB.X, 0f, CellB.Z), (placed.GetConstructionData().xPos, placed.GetConstructionData().yPos, placed.GetConstructionData().zPos));
                Assert.Equal(ConstructionLayers.Placed, placed.GameObject.Layer);
                Assert.True(placed.IsPlaced);
                Assert.Equal(new[] { "Audio.PlaySFX cardSetOnPlace" }, rig.Feedback);
                Assert.Equal(new[] { card }, rig.Deck.Deleted);
                Assert.Equal(1, rig.Map.GetAllConstructions()[ConstructionType.Construction_3_Crossbow]);
                // The event belongs to new ground being taken: once here, and not at all for the
                // upgrade below, which changes a construction already standing.
                Assert.Equal(1, grounded);
                break;
            case Drop.Upgrade:
                Assert.Equal(2, Assert.Single(rig.Placed).GetConstructionData().level);
                Assert.Equal(new[] { "VFX.SpawnVFX lvlUp" }, rig.Feedback);
                Assert.Equal(new[] { card }, rig.Deck.Deleted);
                // The count covers the whole scene, not just the map, so a dragged ghost left
                // behind would make it 2.
                Assert.Equal(1, crossbows);
                Assert.Equal(0, grounded);
                break;
            case Drop.AtMaxLevel:
            case Drop.OtherType:
                Assert.Equal(before, rig.Placed.Count);
                Assert.Equal(new[] { "Audio.PlaySFX cardDismiss" }, rig.Feedback);
                // A refusal leaves the deck untouched, so the player keeps the card.
                Assert.Empty(rig.Deck.Deleted);
                // The one crossbow at max level is the saved one. With the mixer on the cell there
                // was never another, so any crossbow found would be the ghost.
                Assert.Equal(drop == Drop.AtMaxLevel ? 1 : 0, crossbows);
                if (drop == Drop.AtMaxLevel) Assert.Equal(3, rig.Placed[0].GetConstructionData().level);
                break;
            case Drop.QuickRelease:
                Assert.Empty(rig.Placed);
                Assert.Empty(rig.Feedback);
                Assert.Empty(rig.Deck.Deleted);
                Assert.Equal(0, crossbows);
                break;
        }
    }

    [Fact]
    public void A_ghost_moved_off_an_upgradable_construction_is_placed_anew_on_the_free_cell()
    {
        var rig = new PlacementRig(PlacementRig.SavedMap((ConstructionType.Construction_3_Crossbow, 1, CellB.X, CellB.Z)));
        rig.Press(CardType.Card_C03_Crossbow, PlacementRig.Into(CellB));
        // Over a construction of its own type below the top level the ghost is marked as an
        // upgrade. The mark has to go when the pointer leaves, or the release would raise the
        // crossbow on cell B instead of building on cell A.
        Assert.NotNull(rig.Manager.upgradePlacement);
        rig.Hover(PlacementRig.Into(CellA));
        Assert.Null(rig.Manager.upgradePlacement);
        rig.Release(CardType.Card_C03_Crossbow);

        // Two crossbows at level 1: the saved one was not raised and the new one stands beside it.
        // A stale mark would give a single entry of 2.
        Assert.Equal(new[] { 1, 1 }, rig.Placed.Select(c => c.GetConstructionData().level));
    }

    [Fact]
    public void A_release_that_would_close_the_enemies_route_is_refused_and_keeps_the_card()
    {
        // A ring of hammers round the cell the route must reach; the last one closes it.
        var end = new Vector3(-3.5f, 0f, 6.5f);
        var ring = new List<(ConstructionType, int, float, float)>();
        // Of the eight neighbours the one at (0, -1) is left out. Seven hammers are saved, and the
        // cell at (-3.5, 5.5) remains the only way in.
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if ((dx != 0 || dz != 0) && !(dx == 0 && dz == -1))
                    ring.Add((ConstructionType.Construction_4_Hammer, 1, end.X + dx, end.Z + dz));
        var rig = new PlacementRig(PlacementRig.SavedMap(ring.ToArray()));
        var checker = rig.Game.Find<PathChecker>()!;
        // The end is moved only after the scene is loaded, so the checker needs the next two
        // frames to judge the new route before the flag means anything.
        checker.EndPoint!.Position = end;
        rig.Game.Step(2);
        Assert.False(BuildingManager.BlockedRoad);

        rig.Press(CardType.Card_C04_Hammer, PlacementRig.Into(end + new Vector3(0f, 0f, -1f)));
        // The ghost closes the route while it is still being dragged, so the flag is up before the
        // release and the manager can refuse by it.
        Assert.True(BuildingManager.BlockedRoad);
        rig.Release(CardType.Card_C04_Hammer);

        Assert.Equal(7, rig.Placed.Count);
        Assert.Equal(new[] { "Audio.PlaySFX cardDismiss" }, rig.Feedback);
        Assert.Empty(rig.Deck.Deleted);
        rig.Game.Step(2);
        // With the refused ghost gone the gap is open again, and the checker has to lower the flag
        // by itself.
        Assert.False(BuildingManager.BlockedRoad);
    }

    [Theory]
    [InlineData(CardType.Card_C04_Hammer, false)]
    [InlineData(CardType.Card_C05_Toaster, false)]
    [InlineData(CardType.Card_C01_Trap, true)]
    public void A_row_across_the_kitchen_is_refused_its_last_blocking_construction_but_a_flat_trap_may_lie_there(CardType last, bool placed)
    {
        // Hammers from the left wall over eleven of the twelve cells of a row clear of furniture; the cell by
        // the right wall is the vegetables' last way through.
        const float z = -6.5f;
        var row = new List<(ConstructionType, int, float, float)>();
        // Hammers stand at x from -5.5 to 4.5, one per cell, which leaves only x = 5.5 open.
        for (int i = 0; i < 11; i++) row.Add((ConstructionType.Construction_4_Hammer, 1, -5.5f + i, z));
        var rig = new PlacementRig(PlacementRig.SavedMap(row.ToArray()));
        rig.Game.Step(2);
        Assert.False(BuildingManager.BlockedRoad);

        var card = rig.Drop(last, new Vector3(5.5f, 0f, z));

        Assert.Equal(placed ? 12 : 11, rig.Placed.Count);
        Assert.Equal(new[] { placed ? "Audio.PlaySFX cardSetOnPlace" : "Audio.PlaySFX cardDismiss" }, rig.Feedback);
        // The trap takes the twelfth cell and its card is spent, because it does not close the
        // way. Hammer and toaster would, so they are refused and the deck removes nothing.
        Assert.Equal(placed ? new ICardElement[] { card } : Array.Empty<ICardElement>(), rig.Deck.Deleted);
        rig.Game.Step(2);
        // Open in both cases: a refused ghost has been removed, and a placed trap can be walked
        // over.
        Assert.False(BuildingManager.BlockedRoad);
    }

    /// <summary>
    /// How the drag before left the cell: with a new construction on it, or with its crossbow
    /// raised to the top level.
    /// </summary>
    public enum Previous { Placed, Upgraded }

    [Theory]
    [InlineData(Previous.Placed)]
    [InlineData(Previous.Upgraded)]
    public void A_fresh_drag_shown_first_on_the_last_tested_cell_is_tested_there(Previous previous)
    {
        // Either way the first drop leaves a cell that must refuse the next card. A trap on free
        // ground refuses the mixer as another type, and a crossbow saved at 2 and raised to 3
        // refuses a further crossbow.
        var rig = new PlacementRig(previous == Previous.Upgraded
            ? PlacementRig.SavedMap((ConstructionType.Construction_3_Crossbow, 2, CellA.X, CellA.Z))
            : null);
        var first = previous == Previous.Placed ? CardType.Card_C01_Trap : CardType.Card_C03_Crossbow;
        rig.Drop(first, CellA);
        rig.Journal.Entries.Clear();

        // The next card comes up with the pointer still on that cell.
        var next = previous == Previous.Placed ? CardType.Card_C06_Mixer : CardType.Card_C03_Crossbow;
        // SelectObject is called directly, since the rig's Press would step frames before the
        // release. Here the ghost is released at once, so an answer remembered from the last drag
        // on this cell would be used if it were not tested afresh.
        rig.Manager.SelectObject(next);
        rig.Release(next);

        Assert.Equal(new[] { "Audio.PlaySFX cardDismiss" }, rig.Feedback);
        var standing = Assert.Single(rig.Placed);
        Assert.Equal(previous == Previous.Placed ? 1 : 3, standing.GetConstructionData().level);
    }

    [Fact]
    public void A_press_during_the_confirmation_is_refused_and_the_pending_drop_keeps_its_own_ghost()
    {
        var rig = new PlacementRig();
        rig.Press(CardType.Card_C01_Trap, PlacementRig.Into(CellA));
        var trapCard = new FakeCard(CardType.Card_C01_Trap);
        // Not the rig's Release, which steps a quarter of a second and would let the confirmation
        // finish. One frame leaves the drop pending and the manager busy.
        rig.Manager.DownObjectOnPlane(trapCard);
        rig.Game.Step();
        Assert.True(rig.Manager.IsBusy);

        Assert.False(rig.Manager.SelectObject(CardType.Card_C06_Mixer));
        Assert.Contains(LogLines.PlacementBusy + CardType.Card_C06_Mixer, rig.Game.Lines(LogLevel.Warning));
        // The refused card's quick release does not take the pending ghost with it.
        rig.Manager.DestroyConstructionWithoutInstantiate();
        // Time for the pending drop to finish. It must still place the trap and spend the trap's
        // card, although another card was pressed and released meanwhile.
        rig.Game.Host.StepSeconds(0.25f);

        var trap = Assert.Single(rig.Placed);
        Assert.Equal(ConstructionType.Construction_1_Trap, trap.ConstructionType);
        Assert.Single(EngineObject.FindObjectsOfType<Construction>());
        Assert.Equal(new[] { trapCard }, rig.Deck.Deleted);
        Assert.False(rig.Manager.IsBusy);
        // Once the drop is settled the manager takes cards again, so the refusal did not leave it
        // stuck.
        Assert.True(rig.Press(CardType.Card_C06_Mixer, PlacementRig.Into(CellB)));
    }

    [Fact]
    public void Saved_constructions_come_back_where_they_stood_with_their_levels_and_no_sound()
    {
        var rig = new PlacementRig();
        rig.Drop(CardType.Card_C02_Blades, CellA);
        rig.Drop(CardType.Card_C05_Toaster, CellB);
        // The second toaster on the same cell is an upgrade, so the map holds blades at level 1
        // and a toaster at level 2.
        rig.Drop(CardType.Card_C05_Toaster, CellB);
        rig.Map.SaveEnvironment();
        // ToList reads the records before the scene is loaded again. A lazy query would read them
        // only at the comparison, from constructions of the scene that was left.
        var saved = rig.Placed.Select(c => c.GetConstructionData()).ToList();

        // Clears the sounds of the drops above, so that any entry found later comes from the
        // loading.
        rig.Journal.Entries.Clear();
        rig.Game.LoadScene(MainScene.Name).Step(2);

        var again = rig.Placed.Select(c => c.GetConstructionData()).ToList();
        Assert.Equal(saved.Select(d => (d.constructionType, d.level, d.xPos, d.yPos, d.zPos)),
            again.Select(d => (d.constructionType, d.level, d.xPos, d.yPos, d.zPos)));
        Assert.Equal(new[] { 1, 2 }, again.Select(d => d.level));
        Assert.Empty(rig.Feedback);
        Assert.All(rig.Placed, c => Assert.Equal(rig.Manager.Transform.Rotation, c.Transform.Rotation));
        // Each saved record counts once when it is loaded and once when it is added.
        Assert.Equal(2, rig.Map.GetAllConstructions()[ConstructionType.Construction_5_Toaster]);
    }

    [Fact]
    public void Bad_saved_records_are_skipped_with_a_warning_and_levels_are_kept_in_range()
    {
        // Types 9 and 0 and the record with NaN for x are skipped, which makes the three warnings.
        // The other three are kept with levels brought into 1 to 3: 0 and -3 become 1, and 7
        // becomes 3.
        var rig = new PlacementRig("{\"constructionData\":["
            + "{\"constructionType\":9,\"level\":1,\"xPos\":1,\"yPos\":0,\"zPos\":1},"
            + "{\"constructionType\":0,\"level\":1,\"xPos\":1,\"yPos\":0,\"zPos\":2},"
            + "{\"constructionType\":1,\"level\":0,\"xPos\":-2,\"yPos\":0,\"zPos\":4},"
            + "{\"constructionType\":2,\"level\":-3,\"xPos\":2,\"yPos\":0,\"zPos\":5},"
            + "{\"constructionType\":4,\"level\":7,\"xPos\":-1,\"yPos\":0,\"zPos\":7},"
            + "{\"constructionType\":6,\"level\":1,\"xPos\":\"NaN\",\"yPos\":0,\"zPos\":3}]}");

        Assert.Equal(new[] { (ConstructionType.Construction_1_Trap, 1), (ConstructionType.Construction_2_Blades, 1), (ConstructionType.Construction_4_Hammer, 3) },
            rig.Placed.Select(c => (c.ConstructionType, c.GetConstructionData().level)));
        Assert.Equal(3, rig.Game.Lines(LogLevel.Warning).Count(l => l.StartsWith(LogLines.SavedConstructionSkipped, StringComparison.Ordinal)));
        Assert.False(rig.Map.GetAllConstructions().ContainsKey((ConstructionType)9));
        Assert.False(rig.Map.GetAllConstructions().ContainsKey(ConstructionType.Construction_6_Mixer));
        // The world still finishes its start after bad records; one of them must not stop the
        // level from loading.
        Assert.Contains(LogLines.WorldInitialized, rig.Journal.Entries);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_grid_fades_in_while_a_card_is_held_and_out_after_the_drop_on_unscaled_time()
    {
        var rig = new PlacementRig();
        var grid = rig.Manager.BuildingMaterial!;
        Assert.Equal(0f, grid.Color.A);

        // At the paused scale a fade on game time would not reach its end in the quarter second
        // stepped below, so the exact colours show that it runs on unscaled time.
        Time.TimeScale = PauseService.PausedTimeScale;
        rig.Press(CardType.Card_C01_Trap, PlacementRig.Into(CellA));
        rig.Game.Host.StepSeconds(0.25f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.06f), grid.Color);

        rig.Manager.DestroyConstructionWithoutInstantiate();
        rig.Game.Host.StepSeconds(0.25f);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), grid.Color);
        // The scale is static, so it is put back to 1 for whatever runs next.
        Time.TimeScale = 1f;
    }
}
