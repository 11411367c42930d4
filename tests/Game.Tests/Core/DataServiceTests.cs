/*
 * Pins down how records travel between DataService and the preferences store as JSON text. A
 * HeadlessHost supplies the store and the log sink, and the service, built after it, writes to
 * that store without being handed it. Tests either save through the service and read the raw text
 * with Stored, or plant raw text and load it, so writing and reading are judged apart. Loading has
 * two kinds of fallback: a missing or empty text gives the default silently, while a text that
 * cannot become the record gives the default and logs an error.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class DataServiceTests
{
    private readonly HeadlessHost _host = new();
    private readonly DataService _data = new();

    /// <summary>
    /// The fallback is not a JSON text that Save could write, so a key that was never written
    /// cannot pass for a stored record.
    /// </summary>
    private string Stored(string key) => _host.Preferences.GetString(key, "<missing>");

    /// <summary>
    /// Each row holds a name, a save and the exact text it must leave. The save is a lambda because
    /// the rows use different record types. The construction row fills damage, damageCoefficient,
    /// maxLevel and detectionRadius, yet the expected text has just type, level and position.
    /// Enumeration values are written as numbers (Crossbow as 3), but inventory keys are written as
    /// names.
    /// </summary>
    public static TheoryData<string, Action<DataService, string>, string> WrittenTexts => new()
    {
        { "settings with sounds off", (d, k) => d.Save(k, new SettingsSetup(true, true, false, true)),
            "{\"ShowDamageText\":true,\"PlayMusic\":true,\"PlaySounds\":false,\"UseVibration\":true}" },
        { "level", (d, k) => d.Save(k, new MapProgress(3)), "{\"currentLvl\":3}" },
        { "construction without its template fields", (d, k) => d.Save(k, new MapData(new List<ConstructionData>
            {
                new() { constructionType = ConstructionType.Construction_3_Crossbow, level = 2, damage = 40, damageCoefficient = 1.5f,
                        maxLevel = 3, detectionRadius = 6f, xPos = 1.5f, yPos = 0f, zPos = -4f },
            })),
            "{\"constructionData\":[{\"constructionType\":3,\"level\":2,\"xPos\":1.5,\"yPos\":0.0,\"zPos\":-4.0}]}" },
        { "empty construction list", (d, k) => d.Save(k, new MapData(new List<ConstructionData>())), "{\"constructionData\":[]}" },
        { "inventory counters by name", (d, k) => d.Save(k, new InventorySetup(new Dictionary<InventoryElement, long>
            { [InventoryElement.Money] = 12, [InventoryElement.Energy] = 0 })), "{\"Data\":{\"Money\":12,\"Energy\":0}}" },
        { "inventory with an empty table", (d, k) => d.Save(k, new InventorySetup(new Dictionary<InventoryElement, long>())), "{\"Data\":{}}" },
        { "inventory without a table", (d, k) => d.Save(k, new InventorySetup(null)), "{\"Data\":null}" },
        { "big counter", (d, k) => d.Save(k, new InventorySetup(new Dictionary<InventoryElement, long>
            { [InventoryElement.Money] = 5_000_000_000 })), "{\"Data\":{\"Money\":5000000000}}" },
    };

    [Theory]
    [MemberData(nameof(WrittenTexts))]
    public void Save_writes_the_record_as_compact_json_and_flushes(string _, Action<DataService, string> save, string expected)
    {
        // Taken before the save, so the check below measures the one flush this save causes and
        // not an absolute count.
        int flushes = _host.Preferences.FlushCount;
        save(_data, "Key");
        Assert.Equal(expected, Stored("Key"));
        Assert.Equal(flushes + 1, _host.Preferences.FlushCount);
    }

    [Fact]
    public void Settings_round_trip_from_a_fresh_install()
    {
        // Nothing is stored yet, so the default itself must come back.
        Assert.Equal(SettingsSetup.AllOn, _data.Load("Settings", SettingsSetup.AllOn));

        _data.Save("Settings", new SettingsSetup(true, true, false, true));
        var loaded = _data.Load("Settings", SettingsSetup.AllOn);

        // The default has sounds on and the saved record has them off, so a load that ignored the
        // store would fail here.
        Assert.Equal(new SettingsSetup(true, true, false, true), loaded);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_missing_or_empty_text_gives_the_default_silently(string? text)
    {
        // The null row leaves the key unwritten, which lets one body cover both a missing key and
        // an empty text.
        if (text != null) _host.Preferences.SetString("MapProgress", text);
        Assert.Equal(7, _data.Load("MapProgress", new MapProgress(7)).currentLvl);
        // Entries covers all log levels, so even an info line would fail; a fresh install must
        // stay quiet.
        Assert.Empty(_host.LogSink.Entries);
    }

    [Fact]
    public void A_stored_text_is_not_merged_with_the_default()
    {
        // An empty object is a valid record: its absent flags read as false, although the default
        // passed in has all four on.
        _host.Preferences.SetString("Settings", "{}");
        Assert.Equal(new SettingsSetup(false, false, false, false), _data.Load("Settings", SettingsSetup.AllOn));

        // An unknown name is skipped without spoiling the rest, so PlayMusic alone ends up true.
        _host.Preferences.SetString("Settings", "{\"PlayMusic\":true,\"Unknown\":5}");
        Assert.Equal(new SettingsSetup(false, true, false, false), _data.Load("Settings", SettingsSetup.AllOn));
    }

    [Theory]
    [InlineData("{\"constructionData\":null}")]
    [InlineData("{}")]
    public void A_record_without_its_list_reads_as_no_list(string text)
    {
        _host.Preferences.SetString("MapData", text);
        // The default carries a real, empty list, so a null result proves the value came from the
        // stored text. Callers must therefore expect a null list.
        Assert.Null(_data.Load("MapData", new MapData(new List<ConstructionData>())).constructionData);
    }

    [Fact]
    public void Records_read_back_by_name_with_enumerations_as_numbers_and_whole_floats()
    {
        // The fields are out of order, the floats are written without a fraction, and the second
        // object has nothing but its type. Matching is by name, so none of this may matter.
        _host.Preferences.SetString("MapData",
            "{\"constructionData\":[{\"zPos\":-4,\"constructionType\":1,\"level\":3,\"xPos\":2,\"damage\":99},{\"constructionType\":6}]}");
        var list = _data.Load("MapData", default(MapData)).constructionData!;

        Assert.Equal(2, list.Count);
        Assert.Equal(ConstructionType.Construction_1_Trap, list[0].constructionType);
        Assert.Equal((3, 2f, -4f), (list[0].level, list[0].xPos, list[0].zPos));
        Assert.Equal(0, list[0].damage); // not stored, so not read either
        Assert.Equal(ConstructionType.Construction_6_Mixer, list[1].constructionType);

        // A counter absent from the text stays absent from the table; it is not filled in as zero.
        _host.Preferences.SetString("InventoryData", "{\"Data\":{\"Energy\":4}}");
        var data = _data.Load("InventoryData", default(InventorySetup)).Data!;
        Assert.Equal(4, data[InventoryElement.Energy]);
        Assert.False(data.ContainsKey(InventoryElement.Money));
    }

    [Fact]
    public void A_second_save_replaces_the_first()
    {
        _data.Save("MapProgress", new MapProgress(2));
        _data.Save("MapProgress", new MapProgress(5));
        Assert.Equal("{\"currentLvl\":5}", Stored("MapProgress"));
        Assert.Equal(5, _data.Load("MapProgress", new MapProgress(1)).currentLvl);
    }

    /// <summary>
    /// The rows are plain text, a string where a number belongs, an array in place of an object, a
    /// bare null and a cut-off object. The bare null is valid JSON but yields no record, so it
    /// counts as an error, unlike an empty text.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"currentLvl\":\"four\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"currentLvl\":4")]
    public void A_text_that_does_not_parse_as_the_record_gives_the_default_and_names_the_key(string text)
    {
        _host.Preferences.SetString("MapProgress", text);

        var loaded = _data.Load("MapProgress", new MapProgress(1));

        Assert.Equal(1, loaded.currentLvl);
        // Single also demands that one failed load logs exactly one error.
        var error = Assert.Single(_host.LogSink.Messages(LogLevel.Error));
        Assert.Contains("\"MapProgress\"", error);
    }

    [Fact]
    public void The_text_default_overload_parses_its_fallback_when_the_key_is_missing()
    {
        // A text fallback does not tell the compiler which record to build, so the type argument
        // is written out.
        Assert.Equal(4, _data.Load<MapProgress>("MapProgress", "{\"currentLvl\":4}").currentLvl);

        _data.Save("MapProgress", new MapProgress(9));
        Assert.Equal(9, _data.Load<MapProgress>("MapProgress", "{\"currentLvl\":4}").currentLvl);

        _host.Preferences.SetString("MapProgress", "broken");
        Assert.Equal(4, _data.Load<MapProgress>("MapProgress", "{\"currentLvl\":4}").currentLvl);
        // One error after three loads shows that the missing key and the good text logged none,
        // and that the broken text was reported before its fallback was parsed.
        Assert.Contains("\"MapProgress\"", Assert.Single(_host.LogSink.Messages(LogLevel.Error)));
    }
}
