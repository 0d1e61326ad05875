/*
 * Pins the JSON forms that JsonHelper reads and writes: bare arrays, objects that wrap a list
 * under "v", and the "array" form of its array writer. Each test passes literal text or a small
 * list through the helper and compares the result.
 */
namespace Tennis.Tests.core;

public sealed class JsonHelperTests
{
    /// <summary>
    /// The initial values differ from the type defaults, so a field whose key is missing can be
    /// seen to keep its initialiser.
    /// </summary>
    public sealed class Row
    {
        public int id;
        public string name = "unset";
        public float speed = 1.5f;
    }

    [Fact]
    public void GetJsonArray_reads_a_bare_array_of_records()
    {
        // The key "extra" has no field in Row and is skipped without an error.
        Row[]? rows = JsonHelper.getJsonArray<Row>("[{\"id\":1,\"name\":\"a\",\"extra\":9},{\"id\":2}]");

        Assert.NotNull(rows);
        Assert.Equal(2, rows!.Length);
        Assert.Equal((1, "a", 1.5f), (rows[0].id, rows[0].name, rows[0].speed));
        Assert.Equal((2, "unset"), (rows[1].id, rows[1].name));
    }

    [Fact]
    public void Key_names_match_exactly()
    {
        Row[]? rows = JsonHelper.getJsonArray<Row>("[{\"ID\":7,\"Name\":\"x\"}]");

        // The record is still created; "ID" and "Name" match no field, so id stays 0 and name
        // stays "unset".
        Assert.Equal((0, "unset"), (rows![0].id, rows[0].name));
    }

    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("{\"v\":[1,2,3]}")]
    public void FromListJson_accepts_bare_arrays_and_v_objects(string json)
    {
        Assert.Equal(new[] { 1, 2, 3 }, JsonHelper.FromListJson<int>(json));
    }

    [Theory]
    [InlineData("[1]", "{\"v\":[1]}")]
    [InlineData("{\"v\":[]}", "{\"v\":[]}")]
    [InlineData(" {\"v\":[]}", "{\"v\": {\"v\":[]}}")]
    public void FixJson_wraps_anything_not_starting_with_a_brace(string json, string expected)
    {
        // The test looks at the first character as it is: in the third case that is a space, so an
        // object that already has "v" is wrapped again, with its space kept.
        Assert.Equal(expected, JsonHelper.FixJson(json));
    }

    [Fact]
    public void Writers_produce_wrapping_objects_that_read_back_through_the_list_reader()
    {
        string arrayJson = JsonHelper.ToArrayJson(new[] { 4, 5 });
        string listJson = JsonHelper.ToListJson(new List<int> { 4, 5 });
        string pretty = JsonHelper.ToListJson(new List<int> { 4, 5 }, true);

        // The two writers use different keys, "array" and "v"; the text read back below is the "v"
        // form.
        Assert.Equal("{\"array\":[4,5]}", arrayJson);
        Assert.Equal("{\"v\":[4,5]}", listJson);
        Assert.Contains("\n", pretty);
        Assert.Equal(new[] { 4, 5 }, JsonHelper.FromListJson<int>(pretty));
    }

    [Fact]
    public void Tupple_fields_fill_from_json()
    {
        List<Tupple<int, string>> list = JsonHelper.FromListJson<Tupple<int, string>>("[{\"Item1\":3,\"Item2\":\"x\"}]");

        Assert.Equal((3, "x"), (list[0].Item1, list[0].Item2));
        var t = new Tupple<int, int, int, int>(1, 2, 3, 4);
        Assert.Equal((1, 2, 3, 4), (t.Item1, t.Item2, t.Item3, t.Item4));
    }
}
