/*
 * Covers the inventory counters at two levels: the service alone, loaded from a planted text, and
 * the service inside the level scene, where wave starts trigger its saves. The first group runs
 * one operation at a time and compares the counter, the log and the raised events. The second
 * group registers a short wave plan, loads the scene, steps time past the wave starts and counts
 * writes in a journal. Plan, journal and scene changes have to be in place before the scene loads.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Core;

public sealed class InventoryTests
{
    private readonly GameFixture _game = new();

    private const InventoryElement Money = InventoryElement.Money;
    private const InventoryElement Energy = InventoryElement.Energy;

    /// <summary>A service loaded from what the store holds under its key, outside any level.</summary>
    private InventoryService Loaded(string? stored = null)
    {
        // The text must be stored before Inintialize runs. Null leaves the store untouched, so a
        // later call without an argument reads what an earlier service saved.
        if (stored != null) _game.SavedText(InventoryService.DefaultDataKey, stored);
        // The object below is created without naming a runtime, so the fixture's runtime is made
        // current first.
        _game.Runtime.MakeCurrent();
        var service = new GameObject("Inventory").AddComponent<InventoryService>();
        service.Inintialize();
        return service;
    }

    /// <summary>
    /// Turns an absent element into null, which keeps it distinct from a counter that is present at
    /// zero.
    /// </summary>
    private static long? Value(InventoryService service, InventoryElement element)
        => service.TryGetValueByKey(element, out long value) ? value : null;

    /// <summary>
    /// Despite the name this returns errors as well as warnings; info lines alone are dropped.
    /// </summary>
    private List<LogEntry> Warnings() => _game.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();

    /// <summary>
    /// Columns are name, stored text, operation, expected Energy, expected warnings and number of
    /// events. Decreasing has two cases: from 1 by 3 gives -2, as there is no floor at zero, but on
    /// a missing element it gives 0 and not -3. Increasing a missing element by 3 gives 3. Adding a
    /// present element keeps the old 2, warns and raises nothing.
    /// </summary>
    public static TheoryData<string, string, Action<InventoryService>, long?, string[], int> Operations => new()
    {
        { "set a missing element", "{\"Data\":{}}", s => s.SetValueWithKey(Energy, 5), 5,
            new[] { LogLines.InventoryMissing + "Energy" }, 1 },
        { "set a present element", "{\"Data\":{\"Energy\":2}}", s => s.SetValueWithKey(Energy, 7), 7, [], 1 },
        { "add a present element", "{\"Data\":{\"Energy\":2}}", s => s.AddValueWithKey(Energy, 9), 2,
            new[] { LogLines.InventoryAlreadyPresent + "Energy" }, 0 },
        { "add a missing element", "{\"Data\":{}}", s => s.AddValueWithKey(Energy, 9), 9, [], 1 },
        { "increase a present element", "{\"Data\":{\"Energy\":2}}", s => s.IncreaseValueWithKey(Energy, 3), 5, [], 1 },
        { "increase a missing element", "{\"Data\":{}}", s => s.IncreaseValueWithKey(Energy, 3), 3,
            new[] { LogLines.InventoryMissing + "Energy" }, 1 },
        { "decrease below zero", "{\"Data\":{\"Energy\":1}}", s => s.DecreaseValueWithKey(Energy, 3), -2, [], 1 },
        { "decrease a missing element adds it at zero", "{\"Data\":{}}", s => s.DecreaseValueWithKey(Energy, 3), 0,
            new[] { LogLines.InventoryMissing + "Energy" }, 1 },
        { "set energy control", "{\"Data\":{\"Money\":1}}", s => s.SetEnergy(), 5,
            new[] { LogLines.InventoryMissing + "Energy" }, 1 },
        { "a stored table without a table is empty", "{\"Data\":null}", s => s.AddValueWithKey(Energy, 1), 1, [], 1 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_changes_the_counter_warns_and_raises_as_the_table_says(string name, string stored,
        Action<InventoryService> operation, long? energy, string[] warnings, int events)
    {
        var service = Loaded(stored);
        var raised = new List<InventoryElement>();
        // Subscribed after loading, so the list holds events of the operation and none from
        // initialization.
        service.OnInventoryUpdated += raised.Add;

        operation(service);

        // A query for a missing element logs an error, so this read would add a line to the log
        // checked next if the operation had left Energy out.
        Assert.True(energy == Value(service, Energy), name);
        // The expected texts become warning entries, so a line with the right words but logged as
        // an error fails.
        Assert.Equal(warnings.Select(w => new LogEntry(LogLevel.Warning, w)), Warnings());
        // Compares the elements and not just their number; a count of zero expects an empty list.
        Assert.Equal(Enumerable.Repeat(Energy, events), raised);
    }

    /// <summary>
    /// No key, an empty text and a record with a null table must be indistinguishable to a caller.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"Data\":null}")]
    public void On_a_fresh_store_a_query_logs_the_error_and_answers_zero(string? stored)
    {
        var service = Loaded(stored);
        // The out value is still set to zero on failure, so a caller that ignores the result reads
        // zero.
        Assert.False(service.TryGetValueByKey(Money, out long value));
        Assert.Equal(0, value);
        Assert.Equal(new[] { new LogEntry(LogLevel.Error, LogLines.InventoryMissingError + "Money") }, Warnings());
    }

    [Fact]
    public void Saving_writes_the_counters_by_name_and_a_new_service_reads_them_back()
    {
        // A negative counter is stored to show that neither loading nor saving clamps it. Money is
        // new to the table and so is written after Energy.
        var service = Loaded("{\"Data\":{\"Energy\":-4}}");
        service.SetMoney();
        service.Save();
        Assert.Equal("{\"Data\":{\"Energy\":-4,\"Money\":5}}", _game.Preferences.GetString(InventoryService.DefaultDataKey));
        // A fresh service is created over the same store, so the value can come only from the
        // saved text.
        Assert.Equal(5, Value(Loaded(), Money));
        Assert.Equal(-4, Value(Loaded(), Energy));
    }

    /// <summary>Level 1 plays this many waves without enemies: the first after a second, then one every 2 s.</summary>
    private void EmptyWaves(int count)
    {
        var setup = new WavesSetup { StartPrepareTime = 1f };
        // The waves hold no enemies, so the wave timing does not depend on fights or kills.
        for (int i = 0; i < count; i++) setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        // Registered under the path for level 1, which is the level a store without progress
        // plays.
        _game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
    }

    private Journal? _journal;

    /// <summary>
    /// Must run before InventoryWrites is read, since the journal is null until then. Writes made
    /// earlier are not counted.
    /// </summary>
    private void CountInventoryWrites() => _journal = Journal.On(_game.Runtime, store: true);

    private int InventoryWrites => _journal!.Entries.Count(e => e == "write " + InventoryService.DefaultDataKey);

    [Fact]
    public void The_level_writes_the_inventory_at_every_wave_start_after_the_wave_index()
    {
        EmptyWaves(2);
        CountInventoryWrites();
        _game.LoadScene("Main");
        ((InventoryService)Context.Instance!.InventoryService!).SetMoney();

        _game.Host.StepSeconds(0.9f);
        // At 0.9 s the first wave has not started, so this also shows that SetMoney changes the
        // counter without saving it.
        Assert.Equal(0, InventoryWrites);
        _game.Host.StepSeconds(0.2f);
        // Time is now 1.1 s, just past the first wave start at 1 s.
        Assert.Equal(1, InventoryWrites);
        Assert.Equal("{\"Data\":{\"Money\":5}}", _game.Preferences.GetString(InventoryService.DefaultDataKey));
        // Cuts off everything before the first save-all line, so writes made while the scene
        // loaded cannot affect the order check.
        var firstWave = _journal!.Entries.SkipWhile(e => e != LogLines.SaveAll).ToList();
        Assert.True(firstWave.IndexOf("write " + EnemiesContent.WaveDataKey) < firstWave.IndexOf("write " + InventoryService.DefaultDataKey));

        // Brings the time to 3.1 s, past the second wave start at 3 s.
        _game.Host.StepSeconds(2f);
        Assert.Equal(2, InventoryWrites);
    }

    [Fact]
    public void Without_a_wave_service_the_level_warns_once_and_never_saves_the_inventory()
    {
        EmptyWaves(1);
        CountInventoryWrites();
        // The change is registered before the scene loads, so the level starts up with no wave
        // service in its context.
        MainScene.AddPart(_game.Runtime, parts => parts.Context.WaveService = null);
        _game.LoadScene("Main").Step();
        // Three seconds is well past the point where the first wave would have caused a save.
        _game.Host.StepSeconds(3f);

        Assert.Equal(0, InventoryWrites);
        Assert.Equal(new[] { LogLines.InventoryNoWaveService }, _game.Lines(LogLevel.Warning));
        Assert.Empty(_game.Errors);
    }

    // The binder's throw would also cut off the listeners after it; a missing inventory only warns.
    [Fact]
    public void Without_an_inventory_a_wave_start_warns_and_reaches_the_listeners_after_the_binder()
    {
        EmptyWaves(1);
        MainScene.AddPart(_game.Runtime, parts => parts.Context.InventoryService = null);
        _game.LoadScene("Main");
        bool later = false;
        // Delegates run in the order they were added. This handler joins after the scene has
        // loaded, behind the binder's, so it is reached only if the binder returns normally.
        Context.Instance!.WaveService!.EnemyWaveSpawner!.OnWaveCompute += _ => later = true;

        _game.Host.StepSeconds(1.1f);

        Assert.True(later);
        Assert.Equal(new[] { LogLines.InventoryNotSet }, _game.Lines(LogLevel.Warning));
        // The wave start ran without an inventory, so not even an empty record may appear under
        // the key.
        Assert.False(_game.Preferences.HasKey(InventoryService.DefaultDataKey));
    }
}
