/*
 * Checks the exact text JsonRecords writes for small record types and how it reads that text back.
 * The private structs are sample records, and Examples pairs filled instances with their expected
 * JSON. Further cases cover number formatting under another culture, missing and unknown members,
 * and unreadable text. For unreadable text ParseOrDefault must return the caller's fallback and
 * log an error, which the tests read from a HeadlessHost's LogSink.
 */
using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public class JsonRecordsTests
{
    /// <summary>
    /// Used as a dictionary key, where the JSON carries the member's name and not its number:
    /// Money, not 0.
    /// </summary>
    private enum Element { Money = 0, Energy = 1 }

    private struct Settings
    {
        public bool ShowDamageText { get; set; }
        public bool PlayMusic { get; set; }
        public bool PlaySounds { get; set; }
        public bool UseVibration { get; set; }
        public bool Hidden => true; // read-only: not a record member
    }

    private struct Placed
    {
        public int constructionType;
        public int level;
        /// <summary>
        /// Left out of the text: the example sets it to 9, yet the expected JSON has no damage
        /// member.
        /// </summary>
        [NotStored] public float damage;
        public float xPos;
        public float yPos;
        public float zPos;
    }

    private struct Map { public List<Placed>? constructionData; }
    private struct Cards { public List<int>? cardTypes; }
    private struct Inventory { public Dictionary<Element, long>? Data { get; set; } }
    private struct Progress { public int currentLvl; }

    // Properties and fields interleaved: the text follows the order they are written in.
    private struct Mixed
    {
        public int First { get; set; }
        public int second;
        public bool Third { get; set; }
        public float fourth;
    }

    /// <summary>
    /// A null collection is written as null, but an empty dictionary as {}. Whole floats keep a
    /// decimal part (-4f becomes -4.0) while integers do not, so the text shows which kind a member
    /// is.
    /// </summary>
    public static IEnumerable<object[]> Examples() => new[]
    {
        new object[] { new Progress { currentLvl = 3 }, "{\"currentLvl\":3}" },
        new object[] { new Settings { ShowDamageText = true, PlayMusic = true, PlaySounds = false, UseVibration = true },
            "{\"ShowDamageText\":true,\"PlayMusic\":true,\"PlaySounds\":false,\"UseVibration\":true}" },
        new object[] { new Map { constructionData = new() { new Placed { constructionType = 3, level = 2, damage = 9f, xPos = 1.5f, yPos = 0f, zPos = -4f } } },
            "{\"constructionData\":[{\"constructionType\":3,\"level\":2,\"xPos\":1.5,\"yPos\":0.0,\"zPos\":-4.0}]}" },
        new object[] { new Cards { cardTypes = new() { 1, 3, 101 } }, "{\"cardTypes\":[1,3,101]}" },
        new object[] { new Cards(), "{\"cardTypes\":null}" },
        new object[] { new Inventory { Data = new() { [Element.Money] = 12, [Element.Energy] = 0 } }, "{\"Data\":{\"Money\":12,\"Energy\":0}}" },
        new object[] { new Inventory { Data = new() }, "{\"Data\":{}}" },
        new object[] { new Inventory(), "{\"Data\":null}" },
        new object[] { new Mixed { First = 1, second = 2, Third = true, fourth = 0.5f }, "{\"First\":1,\"second\":2,\"Third\":true,\"fourth\":0.5}" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Records_are_written_exactly_and_read_back(object record, string expected)
    {
        Assert.Equal(expected, JsonRecords.ToJson(record));
        // The round trip is compared as text because the structs that hold lists or dictionaries
        // would compare those by reference. It also lets the unstored damage come back as zero
        // without failing the case.
        var back = JsonRecords.FromJson(expected, record.GetType());
        Assert.Equal(expected, JsonRecords.ToJson(back));
    }

    [Fact]
    public void Writing_and_reading_ignore_a_comma_decimal_culture()
    {
        // The culture outlives this test on its thread, so it is put back even when an assertion
        // fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Built by hand: the program runs with invariant globalization, which knows no named cultures.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            // With the dot as group separator, a culture-bound parse could read 1.5 as 15 instead
            // of failing, which the last assertion would catch.
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            // Proves the comma culture is in force; without that the checks below would show
            // nothing.
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture));
            var text = JsonRecords.ToJson(new Placed { xPos = 1.5f, zPos = 0.1f });
            Assert.Contains("\"xPos\":1.5", text);
            Assert.Contains("\"zPos\":0.1", text);
            Assert.Equal(1.5f, JsonRecords.FromJson<Placed>(text).xPos);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The second row also shows that an unknown member holding an array is skipped whole without
    /// disturbing currentLvl.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"currentLvl\":7,\"unknown\":[1,2]}", 7)]
    public void Missing_members_are_zero_and_unknown_members_are_ignored(string text, int level)
        => Assert.Equal(level, JsonRecords.FromJson<Progress>(text).currentLvl);

    [Fact]
    public void Float_members_accept_whole_numbers()
        => Assert.Equal(2f, JsonRecords.FromJson<Placed>("{\"xPos\":2}").xPos);

    /// <summary>
    /// The rows cover malformed text, a wrong value type, an array in place of an object, null,
    /// empty and blank text, and a number far beyond the range of int.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"currentLvl\":\"three\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"currentLvl\":1e40}")]
    public void Unreadable_text_gives_the_default_and_an_error_naming_the_key(string text)
    {
        // The host has to exist before the parse, since its LogSink is where the error is looked
        // for.
        var host = new HeadlessHost();
        // The fallback holds 1 so that it can be told apart from a zeroed struct.
        var result = JsonRecords.ParseOrDefault("MapProgress", text, new Progress { currentLvl = 1 });
        Assert.Equal(1, result.currentLvl);
        var error = Assert.Single(host.LogSink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("\"MapProgress\"", error.Message);
    }

    /// <summary>
    /// A class, because JSON null can become a null reference here, which a struct cannot hold.
    /// </summary>
    private sealed class Catalogue { public int rows; }

    [Fact]
    public void A_null_text_for_a_class_record_gives_the_default_not_null()
    {
        var host = new HeadlessHost();
        var fallback = new Catalogue { rows = 3 };
        Assert.Same(fallback, JsonRecords.ParseOrDefault("Levels", "null", fallback));
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Levels\""));
    }
}
