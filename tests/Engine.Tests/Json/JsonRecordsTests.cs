/*
 * Tests how JSON text is turned into plain objects and back by matching keys to public fields. The
 * nested types are the sample records: their initial values are chosen so that a field left alone
 * differs from one that was set. The tests read whole records, collections and single overwrites,
 * write records out again, and check which values are refused. The last group covers presets,
 * which are parsed once from a JsonElement and then applied to many objects, and must agree with
 * reading the same text directly.
 */
using System.Text.Json;
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonRecordsTests
{
    public class Row
    {
        public int id;
        public uint level;
        /// <summary>
        /// A non-zero start value, like the one of title, tells an untouched field from one that
        /// was reset to its type's default.
        /// </summary>
        public float speed = 2.0f;
        public string? title = "none";
        public bool flag;
        public long big;
    }

    public class Holder
    {
        public Row[]? array;
        /// <summary>
        /// Starts as an empty list while the other collections start null, so a test can see
        /// whether an absent key leaves either state alone.
        /// </summary>
        public List<Row> v = new();
        public Dictionary<string, int>? counts;
        public Row? child;
    }

    public enum Kind
    {
        A = 0,
        /// <summary>
        /// The gap between the values shows that enums go by number: 7 means B, though B is second
        /// in position.
        /// </summary>
        B = 7,
    }

    public class WithEnum
    {
        public Kind kind;
        /// <summary>
        /// A property with a start value of its own; the key "hidden" in the text must not reach
        /// it.
        /// </summary>
        public int hidden { get; set; } = 5;
        private int _private = 3;

        public int Private => _private;
    }

    public class Derived : Row
    {
        public int extra;
    }

    /// <summary>
    /// Keys match by exact case, so "Id" leaves id at 0. When a key repeats, the last one wins, and
    /// an explicit null replaces the initial "none", whereas an absent key keeps it.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":3}", 3, 0u, 2.0f, "none")]
    [InlineData("{\"id\":-4,\"level\":9,\"speed\":0.014,\"title\":\"x\"}", -4, 9u, 0.014f, "x")]
    [InlineData("{\"unknown\":1,\"Id\":5}", 0, 0u, 2.0f, "none")]
    [InlineData("{\"id\":1,\"id\":2}", 2, 0u, 2.0f, "none")]
    [InlineData("{\"title\":null}", 0, 0u, 2.0f, null)]
    public void Keys_fill_fields_of_the_same_name_and_others_keep_their_initial_value(string json, int id, uint level, float speed, string? title)
    {
        Row r = JsonRecords.FromJson<Row>(json);
        Assert.Equal(id, r.id);
        Assert.Equal(level, r.level);
        Assert.Equal(speed, r.speed);
        Assert.Equal(title, r.title);
    }

    [Theory]
    [InlineData("-0.011", -0.011f)]
    [InlineData("-0.455", -0.455f)]
    [InlineData("10.8", 10.8f)]
    [InlineData("1e-3", 0.001f)]
    public void Float_columns_get_the_nearest_single(string literal, float expected)
    {
        Row r = JsonRecords.FromJson<Row>("{\"speed\":" + literal + "}");
        // Comparing the bits allows no tolerance, so a result one step away from the nearest float
        // fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(r.speed));
    }

    /// <summary>
    /// Nothing is coerced: 2.5 is not cut to 2 and "3" is not parsed as a number. 3000000000 is
    /// above int.MaxValue (2147483647) and 1e60 is beyond the range of float. Cut-off text, a
    /// top-level array and text that is not JSON raise the same exception type.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":2.5}")]
    [InlineData("{\"id\":\"3\"}")]
    [InlineData("{\"level\":-1}")]
    [InlineData("{\"id\":3000000000}")]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"title\":5}")]
    [InlineData("{\"speed\":1e60}")]
    [InlineData("{\"id\":1")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Values_that_do_not_fit_their_column_fail(string json)
    {
        Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Row>(json));
    }

    [Fact]
    public void Nested_arrays_lists_dictionaries_and_records_are_read()
    {
        Holder h = JsonRecords.FromJson<Holder>(
            "{ \"array\": [{\"id\":1},{\"id\":2,\"title\":\"b\"}], \"v\":[{\"level\":4}], \"counts\":{\"a\":1,\"b\":2}, \"child\":{\"flag\":true} }");
        Assert.Equal(new[] { 1, 2 }, h.array!.Select(r => r.id));
        // The first element has no title key, so it shows that nested records also start from
        // their field initializers.
        Assert.Equal("none", h.array![0].title);
        Assert.Equal(4u, Assert.Single(h.v).level);
        Assert.Equal(2, h.counts!["b"]);
        Assert.True(h.child!.flag);
    }

    [Fact]
    public void Absent_collection_keys_leave_the_initial_collection()
    {
        Holder h = JsonRecords.FromJson<Holder>("{}");
        Assert.Null(h.array);
        Assert.NotNull(h.v);
        Assert.Empty(h.v);
    }

    [Fact]
    public void Properties_and_private_fields_are_not_touched_and_enums_read_as_numbers()
    {
        // The property and the private field have keys of their own here, yet both keep their
        // start values, just as if the keys were unknown.
        WithEnum w = JsonRecords.FromJson<WithEnum>("{\"kind\":7,\"hidden\":9,\"_private\":8}");
        Assert.Equal(Kind.B, w.kind);
        Assert.Equal(5, w.hidden);
        Assert.Equal(3, w.Private);
        Assert.Equal("{\"kind\":7}", JsonRecords.ToJson(w));
    }

    [Fact]
    public void Base_class_fields_are_read_and_written_first()
    {
        // The input names the derived field first, so the written order below comes from the class
        // hierarchy and not from the text.
        Derived d = JsonRecords.FromJson<Derived>("{\"extra\":2,\"id\":9}");
        Assert.Equal(9, d.id);
        Assert.Equal(2, d.extra);
        string json = JsonRecords.ToJson(d);
        Assert.StartsWith("{\"id\":9,", json);
        Assert.EndsWith("\"extra\":2}", json);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Written_records_read_back_equal(bool pretty)
    {
        // The values sit at awkward edges: 4000000000 fits a uint but not an int, the title
        // contains a quote that must be escaped, and long.MinValue is the lowest long.
        var h = new Holder
        {
            array = new[] { new Row { id = -3, level = 4000000000u, speed = -0.455f, title = "q\"uote", flag = true, big = long.MinValue } },
            counts = new Dictionary<string, int> { ["x"] = 1 },
        };
        string json = JsonRecords.ToJson(h, pretty);
        // A line break is what tells the two layouts apart; the compact form has none.
        Assert.Equal(pretty, json.Contains('\n'));
        Holder back = JsonRecords.FromJson<Holder>(json);
        Row r = back.array![0];
        Assert.Equal((-3, 4000000000u, -0.455f, "q\"uote", true, long.MinValue), (r.id, r.level, r.speed, r.title, r.flag, r.big));
        Assert.Equal(1, back.counts!["x"]);
        Assert.Null(back.child);
    }

    [Fact]
    public void Dictionaries_and_lists_read_at_top_level()
    {
        Dictionary<string, Row> d = JsonRecords.DictionaryFromJson<Row>("{\"a\":{\"id\":1},\"b\":{\"id\":2}}");
        Assert.Equal(2, d["b"].id);
        List<int> l = JsonRecords.ListFromJson<int>("[3,1,2]");
        Assert.Equal(new[] { 3, 1, 2 }, l);
        Assert.Equal("[3,1,2]", JsonRecords.ToJson(l));
        // JSON keys are text, so "5" has to be parsed into the int key 5.
        Dictionary<int, string> byId = JsonRecords.FromJson<Dictionary<int, string>>("{\"5\":\"five\"}");
        Assert.Equal("five", byId[5]);
    }

    [Fact]
    public void Overwrite_changes_only_named_fields()
    {
        // Starts with values that differ from the defaults, so a reset of the unnamed fields would
        // show.
        var r = new Row { id = 5, title = "keep" };
        JsonRecords.FromJsonOverwrite("{\"level\":2}", r);
        Assert.Equal((5, 2u, "keep"), (r.id, r.level, r.title));
    }

    /// <summary>
    /// A value type, so setting x must change the field inside the owning object and not a boxed
    /// copy.
    /// </summary>
    public struct Point
    {
        public float x;
        public float y;
    }

    /// <summary>
    /// Has one field for each way a preset can set a value: arrays, a list, a dictionary, a nested
    /// class, an enum, a struct, a nullable and a string.
    /// </summary>
    public class Mixed
    {
        public int[]? ints;
        public string[]? names;
        public Row[]? rows;
        public List<int> list = new();
        public Dictionary<string, int>? counts;
        public Row? child;
        public Kind kind;
        public Point at;
        public int? maybe;
        public string? text = "initial";
    }

    [Fact]
    public void A_preset_sets_what_reading_the_text_sets_and_every_object_gets_collections_and_records_of_its_own()
    {
        // The text names "text" twice, null and then "later", so the last must win, and "nothing"
        // matches no field and is ignored.
        const string json = """
            { "ints": [1, 2], "names": ["a", "b"], "rows": [{"id": 3}], "list": [4, 5], "counts": {"k": 6}, "child": {"id": 7},
              "kind": 7, "at": {"x": 1.5, "y": -2}, "maybe": 8, "text": null, "text": "later", "nothing": 1 }
            """;
        RecordPreset preset;
        // The document is disposed before the preset is first applied, so the preset must not
        // depend on the parsed elements any more.
        using (JsonDocument doc = JsonDocument.Parse(json))
        {
            preset = JsonRecords.Preset(doc.RootElement, typeof(Mixed));
        }
        var first = new Mixed();
        preset.ApplyTo(first);
        // Changes everything reachable from the first object. If the preset handed out shared
        // arrays, collections or records, the 99s would turn up in the second object.
        first.ints![0] = 99;
        first.names![0] = "changed";
        first.rows![0].id = 99;
        first.list.Add(99);
        first.counts!["k"] = 99;
        first.child!.id = 99;
        first.at.x = 99f;
        var second = new Mixed();
        preset.ApplyTo(second);

        var read = new Mixed();
        JsonRecords.FromJsonOverwrite(json, read);
        // Comparing the written JSON covers all fields at once, nested ones included.
        Assert.Equal(JsonRecords.ToJson(read), JsonRecords.ToJson(second));
        Assert.Equal(("later", Kind.B, 1.5f, 8), (second.text, second.kind, second.at.x, second.maybe));
        // From the second use on, the fields are set by compiled stores: the later copies are the same.
        for (int i = 0; i < 3; i++)
        {
            // Starts with text at null instead of "initial", so "later" must come from the preset.
            var later = new Mixed { text = null, maybe = null };
            preset.ApplyTo(later);
            Assert.Equal(JsonRecords.ToJson(read), JsonRecords.ToJson(later));
            Assert.NotSame(second.rows, later.rows);
        }
    }

    [Theory]
    [InlineData("{\"ints\":[1.5]}")]
    [InlineData("{\"rows\":[{\"id\":\"3\"}]}")]
    [InlineData("{\"at\":{\"x\":true}}")]
    [InlineData("{\"kind\":\"B\"}")]
    public void A_preset_refuses_what_reading_the_text_refuses_with_the_same_message(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        var read = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJsonOverwrite(json, new Mixed()));
        // The preset refuses the value while it is being built, before there is an object to apply
        // it to.
        var preset = Assert.Throws<JsonRecordException>(() => JsonRecords.Preset(doc.RootElement, typeof(Mixed)));
        Assert.Equal(read.Message, preset.Message);
    }

    [Fact]
    public void Non_finite_floats_are_refused_when_writing()
    {
        // JSON has no number literal for NaN, so writing must fail instead of producing text that
        // cannot be read back.
        Assert.Throws<JsonRecordException>(() => JsonRecords.ToJson(new Row { speed = float.NaN }));
    }
}
