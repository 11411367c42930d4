/*
 * Exercises MapController by itself, without the level scene: reading the stored level, building
 * its environment, telling the publisher, and restoring and saving placed constructions. A
 * catalogue of eight levels with distinct environment names shows which level was built.
 * RecordingBuildingManager replaces the placement controller and logs the spawns asked of it; with
 * AddTo set it also hands a PlacedConstruction back to the map, as saving needs. Tests fill the
 * store first, call Initialize, and call LoadEnvironment afterwards when constructions matter.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

/// <summary>A placement controller that re-creates nothing but the record of what it was asked.</summary>
internal sealed class RecordingBuildingManager : IBuildingManager
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null means spawns are just recorded and the map gets no construction back. Tests that save
    /// what was loaded must set it.
    /// </summary>
    public MapController? AddTo;

    public void Initialize() => Calls.Add("Initialize");

    public bool SpawnConstructionAndSet(ConstructionData constructionData)
    {
        // Written as type name and level, for example "Spawn Construction_1_Trap L2", so one
        // comparison checks order, type and level.
        Calls.Add("Spawn " + constructionData.constructionType + " L" + constructionData.level);
        AddTo?.Add(new PlacedConstruction(constructionData));
        return true;
    }

    public bool IsBusy => false;
    public bool SelectObject(CardType cardType) => false;
    public void DownObjectOnPlane(ICardElement? cardElement) { }
    public void DestroyConstructionWithoutInstantiate() { }
}

/// <summary>
/// Returns the very data it was built with, so the values in a saved text can be traced to the
/// test's input.
/// </summary>
internal sealed class PlacedConstruction : IConstruction
{
    private readonly ConstructionData _data;
    public PlacedConstruction(ConstructionData data) => _data = data;
    public ConstructionData GetConstructionData() => _data;
}

public sealed class MapControllerTests
{
    private readonly GameFixture _game = new();
    private readonly MapController _map;

    /// <summary>
    /// Runs anew for each test case, so no map, environment or subscription carries over.
    /// </summary>
    public MapControllerTests()
    {
        // Levels 1 to 8, each level with its own named environment.
        var rows = new List<LevelData>();
        for (int level = 1; level <= 8; level++)
        {
            // Declared inside the loop so that each template's lambda captures its own name; a
            // variable shared by the loop would name all environments after the last level.
            string name = "Env" + level;
            rows.Add(new LevelData(level, new Template(name, () => new GameObject(name)), KitchenLevel.Kitchen1));
        }
        _map = new GameObject("Map").AddComponent<MapController>();
        _map.LevelsSetup = new LevelsSetup(rows);
    }

    private string Stored(string key) => _game.Preferences.GetString(key, "<missing>");

    [Fact]
    public void A_fresh_install_plays_level_1_and_logs_in_order()
    {
        // Null is accepted as the building manager, as long as no constructions have to be
        // spawned.
        _map.Initialize(null);

        Assert.Equal(1, _map.GetCurrentLevel());
        Assert.Equal("Env1", _map.Environment!.Name);
        var info = _game.Lines(LogLevel.Info).ToList();
        int loaded = info.IndexOf(LogLines.LoadLevelDone);
        int initialized = info.IndexOf(LogLines.MapInitialized + "1");
        // IndexOf gives -1 for a missing line. Checking the first index also covers the second,
        // which must be larger.
        Assert.True(loaded >= 0 && initialized > loaded);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The catalogue ends at level 8, so 9 and 36 lie above it, and 0 and -3 below. Varying the
    /// publisher's start mode shows that the fallback does not depend on it.
    /// </summary>
    [Theory]
    [InlineData(9, TqStartMode.AlreadyReady)]
    [InlineData(9, TqStartMode.Normal)]
    [InlineData(36, TqStartMode.AlreadyReady)]
    [InlineData(0, TqStartMode.NeverReady)]
    [InlineData(-3, TqStartMode.AlreadyReady)]
    public void A_level_missing_from_the_catalogue_falls_back_to_level_1_and_saves_it(int stored, TqStartMode sdk)
    {
        // The publisher API is static and shared, so its mode is set before Initialize consults
        // it.
        TorvaneQuill.Api.Reset(sdk);
        _game.Saved("MapProgress", new MapProgress(stored));
        bool raised = false;
        _map.OnLevelInitialized += () => raised = true;

        _map.Initialize(null);

        // The fallback is written back to the store, so the next start reads level 1 and not the
        // missing level again.
        Assert.Equal("{\"currentLvl\":1}", Stored("MapProgress"));
        Assert.Equal("Env1", _map.Environment!.Name);
        Assert.True(raised && _map.IsMapInitialized);
        var info = _game.Lines(LogLevel.Info).ToList();
        Assert.Contains(LogLines.MapInitialized + "1", info);
        if (sdk == TqStartMode.AlreadyReady)
        {
            // The publisher hears of the level that is played, not of the one that was stored.
            Assert.Equal(new TqNotification(TqNotificationKind.LevelCompleted, ETqLevelType.Regular, 1, false, ""),
                Assert.Single(TorvaneQuill.Api.Notifications));
            // The list is compared whole: a ready publisher leaves the fallback as the sole error.
            Assert.Equal(new[] { LogLines.MapFallback }, _game.Errors);
        }
        else
        {
            Assert.Empty(TorvaneQuill.Api.Notifications);
            // Normal mode is not ready yet when Initialize runs straight away, so it ends like
            // NeverReady: a second error follows the fallback line and no notification is sent.
            Assert.Equal(new[] { LogLines.MapFallback, LogLines.SdkNotReady }, _game.Errors);
        }
    }

    [Fact]
    public void The_stored_level_builds_its_own_environment_at_the_template_pose_without_a_parent()
    {
        _game.Saved("MapProgress", new MapProgress(6));
        _map.Initialize(null);
        Assert.Equal("Env6", _map.Environment!.Name);
        Assert.Null(_map.Environment.Transform.Parent);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(TqStartMode.AlreadyReady, true)]
    [InlineData(TqStartMode.Normal, false)]
    [InlineData(TqStartMode.NeverReady, false)]
    public void The_publisher_hears_a_level_completed_only_when_ready_and_the_level_starts_either_way(TqStartMode sdk, bool notified)
    {
        TorvaneQuill.Api.Reset(sdk);
        _game.Saved("MapProgress", new MapProgress(4));
        var order = new List<string>();
        // Records the flag as a listener sees it during the event, not after it.
        _map.OnLevelInitialized += () => order.Add("raised, flag " + _map.IsMapInitialized);

        _map.Initialize(null);

        // The event is raised before IsMapInitialized turns true. Listeners must not read the flag
        // to decide whether the map is done.
        Assert.Equal(new[] { "raised, flag False" }, order);
        Assert.True(_map.IsMapInitialized);
        if (notified)
        {
            Assert.Equal(new TqNotification(TqNotificationKind.LevelCompleted, ETqLevelType.Regular, 4, false, ""),
                Assert.Single(TorvaneQuill.Api.Notifications));
            Assert.Contains(LogLines.SdkLevelCompleted + "Regular, 4, null) ", _game.Lines(LogLevel.Info));
            Assert.Empty(_game.Errors);
        }
        else
        {
            Assert.Empty(TorvaneQuill.Api.Notifications);
            // Initialize does not wait or throw when the publisher is not ready; the missed
            // notification shows up as this one error.
            Assert.Equal(LogLines.SdkNotReady, Assert.Single(_game.Errors));
        }
    }

    [Fact]
    public void Saved_constructions_are_recreated_in_record_order_and_their_types_counted()
    {
        _game.SavedText("MapData",
            "{\"constructionData\":[{\"constructionType\":1,\"level\":2},{\"constructionType\":3,\"level\":1},{\"constructionType\":1,\"level\":1}]}");
        var manager = new RecordingBuildingManager();
        _map.Initialize(manager);

        _map.LoadEnvironment();

        // The records keep their stored order. The list has no "Initialize" entry, so the map does
        // not initialize the manager it is given.
        Assert.Equal(new[] { "Spawn Construction_1_Trap L2", "Spawn Construction_3_Crossbow L1", "Spawn Construction_1_Trap L1" }, manager.Calls);
        // This manager hands nothing back to the map, so the types are registered by loading
        // itself. Trap occurs twice in the record and gives one key.
        Assert.Equal(new[] { ConstructionType.Construction_1_Trap, ConstructionType.Construction_3_Crossbow }, _map.GetAllConstructions().Keys);
    }

    /// <summary>
    /// An empty object, an explicit null and no key at all must behave alike, with no exception on
    /// the null list.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"constructionData\":null}")]
    [InlineData(null)]
    public void A_map_record_without_its_list_means_no_constructions(string? text)
    {
        if (text != null) _game.SavedText("MapData", text);
        var manager = new RecordingBuildingManager { AddTo = _map };
        _map.Initialize(manager);

        _map.LoadEnvironment();
        _map.SaveEnvironment();

        Assert.Empty(manager.Calls);
        // Saving turns the missing list into an empty one, so the stored record is complete from
        // then on.
        Assert.Equal("{\"constructionData\":[]}", Stored("MapData"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Save_writes_every_construction_added_and_clear_writes_an_empty_list()
    {
        // AddTo is set because saving writes the constructions that were added to the map, not the
        // record that was loaded.
        var manager = new RecordingBuildingManager { AddTo = _map };
        _game.SavedText("MapData", "{\"constructionData\":[{\"constructionType\":2,\"level\":3,\"xPos\":1.5,\"zPos\":-2}]}");
        _map.Initialize(manager);
        _map.LoadEnvironment();
        // Added after the load, so it comes second in the text. Its damage of 7 is not part of a
        // stored construction and must not appear.
        _map.Add(new PlacedConstruction(new ConstructionData { constructionType = ConstructionType.Construction_6_Mixer, level = 1, damage = 7, zPos = 4f }));

        _map.SaveEnvironment();
        // The restored record had no yPos and a whole zPos; they come back as 0.0 and -2.0.
        Assert.Equal("{\"constructionData\":[{\"constructionType\":2,\"level\":3,\"xPos\":1.5,\"yPos\":0.0,\"zPos\":-2.0}," +
                     "{\"constructionType\":6,\"level\":1,\"xPos\":0.0,\"yPos\":0.0,\"zPos\":4.0}]}", Stored("MapData"));
        // One Blades record gives 2 here: loading registers its type, and the construction handed
        // back through Add is counted as well.
        Assert.Equal(2, _map.GetAllConstructions()[ConstructionType.Construction_2_Blades]);

        // Writes the empty list itself, with no SaveEnvironment call needed.
        _map.ClearLevelData();
        Assert.Equal("{\"constructionData\":[]}", Stored("MapData"));
    }

    [Fact]
    public void Increase_level_has_no_upper_bound_and_saves_at_once()
    {
        _game.Saved("MapProgress", new MapProgress(35));
        // Reads the stored progress without building an environment, so a level missing from this
        // catalogue triggers no fallback.
        _map.LoadLevelData();
        _map.IncreaseLevel();
        // Going past the last level is allowed here; a missing level is dealt with when the map is
        // next initialized.
        Assert.Equal(36, _map.GetCurrentLevel());
        Assert.Equal("{\"currentLvl\":36}", Stored("MapProgress"));
    }
}
