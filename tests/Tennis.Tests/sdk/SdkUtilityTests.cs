/*
 * Checks small SDK helpers through their public calls: JSON number reading, object pools, text
 * coding of string lists, range mapping, the plugin filter, collection extensions and the product,
 * locale, unit and error structs. Each test builds its own input and compares an exact answer, so
 * separators, rounding and null handling are pinned down here. The one piece of shared state is
 * the pool registry behind ObjectPool, which the pool test reads through a type of its own.
 */
using Orvane;
using Orvane.Extensions;
using Orvane.PluginStructs;

namespace Tennis.Tests.sdk;

public sealed class SdkUtilityTests
{
    private sealed class Pooled
    {
        public int Value;
    }

    /// <summary>
    /// Kept apart from Pooled so that the registry check counts just the pool made by
    /// ObjectPool.Get for this type, whatever the tests do with pools they build directly.
    /// </summary>
    private sealed class PooledForRegistry
    {
    }

    /// <summary>
    /// The type depends on how the number is written, so a caller must unbox the matching type. The
    /// second value lies beyond 2^53, where a double can no longer hold each whole number, and
    /// 1e400 is past the range of double but still gives a double instead of failing.
    /// </summary>
    [Theory]
    [InlineData("5", typeof(long))]
    [InlineData("-9007199254740993", typeof(long))]
    [InlineData("1.5", typeof(double))]
    [InlineData("1e400", typeof(double))]
    public void The_dictionary_reader_gives_whole_numbers_as_long_and_others_as_double(string number, Type expected)
    {
        var list = (List<object?>)MiniJson.Deserialize("[" + number + "]")!;
        Assert.IsType(expected, list[0]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    public void Shrink_keeps_half_of_the_cache_rounded_down_and_drops_a_single_one(int cached, int left)
    {
        var pool = new ObjectPoolImp<Pooled>();
        for (int i = 0; i < cached; i++)
        {
            pool.Free(new Pooled());
        }
        // Integer halving decides what stays: five cached objects leave 5 / 2 = 2, and a single
        // one leaves 1 / 2 = 0.
        pool.Shrink();
        Assert.Equal(left, pool.CachedCount);
    }

    [Fact]
    public void A_freed_object_comes_back_as_it_was_and_each_type_has_one_registered_pool()
    {
        var pool = new ObjectPoolImp<Pooled>();
        Pooled fresh = pool.AllocTyped();
        fresh.Value = 9;
        pool.Free(fresh);
        Pooled again = pool.AllocTyped();
        Assert.Same(fresh, again);
        Assert.Equal(9, again.Value);
        // The cache held one object and the previous call took it, so this call has to make a new
        // one.
        Assert.NotSame(fresh, pool.AllocTyped());

        Assert.Same(ObjectPool.Get<PooledForRegistry>(), ObjectPool.Get<PooledForRegistry>());
        Assert.Single(ObjectPool.All, p => p is ObjectPoolImp<PooledForRegistry>);
    }

    [Fact]
    public void Struct_strings_keep_empty_pieces_and_an_empty_text_is_an_empty_list()
    {
        string s = Util.EncodeStructString(new[] { "a", "", "b" });
        // The separator is the character U+0001, and two in a row mark the empty piece between
        // them. Host messages, checked last, split on U+0002 instead.
        Assert.Equal("a\u0001\u0001b", s);
        Assert.Equal(new[] { "a", "", "b" }, Util.DecodeStructString(s));
        Assert.Equal("", Util.EncodeStructString(null));
        Assert.Empty(Util.DecodeStructString(""));
        Assert.Empty(Util.DecodeStructString(null));
        Assert.Equal(new[] { "x", "y" }, Util.DecodeHostMessage("x\u0002y"));
    }

    /// <summary>
    /// With 0.5 on 1 to 10 the exact point is 1 + 0.5 * 9 = 5.5, which rounds up to 6. Reversed
    /// bounds give the same 5.5 and so the same 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 10, 1)]
    [InlineData(0.5f, 1, 10, 6)]
    [InlineData(1f, 1, 10, 10)]
    [InlineData(0.5f, 10, 1, 6)]
    public void A_fraction_maps_onto_the_range_rounding_up(float value, int a, int b, int expected) =>
        Assert.Equal(expected, Util.Float01MapToInteger(value, a, b));

    [Fact]
    public void The_filter_compares_ids_exactly_and_one_without_ids_passes_all()
    {
        Assert.True(new PluginFilter("x").PassFilter("x"));
        Assert.False(new PluginFilter("x").PassFilter("X"));
        Assert.True(new PluginFilter().PassFilter("anything"));
    }

    [Fact]
    public void Collection_helpers_answer_as_the_log_and_the_managers_expect()
    {
        Assert.Equal("services = {\n\t1,\n\t2,\n}", new List<int> { 1, 2 }.ToStringEx("services"));
        // A null collection prints as an empty one, so logging code need not check first.
        Assert.Equal("none = {\n}", ((int[]?)null).ToStringEx("none"));
        Assert.Equal(-1, new[] { 1, 2 }.IndexOfEx(3));
        Assert.Equal(0, new[] { 1, 2 }.IndexOfEx(1));
        // Their names clash with LINQ's, so outside the SDK they are called by class.
        Assert.Equal(new[] { 2 }, IEnumerableExtensions.Select(new[] { 1, 2, 3 }, x => x == 2));
        Assert.Equal(new[] { 20 }, IEnumerableExtensions.Select(new[] { 1, 2, 3 }, x => x == 2, x => x * 10));
        Assert.Equal(new[] { 1, 2, 3 }, ((int[]?)null).Append(1).AppendEnumerable(new[] { 2, 3 }));
        // Index 1 is just past the end of a one-element array, so the default comes back and
        // nothing is thrown.
        Assert.Equal(7, new[] { 1 }.GetWithDefault(1, 7));
        Assert.Equal("d", ((Dictionary<string, string>?)null).GetDefault("k", "d"));
    }

    [Fact]
    public void Product_struct_fields_come_in_fives_and_an_incomplete_group_is_dropped()
    {
        Assert.Null(ProductInfo.Decode(new[] { "a", "2", "99", "d" }, 0));
        // Five fields for each of two products plus two loose strings make twelve, so decoding
        // yields two products and ignores "c" and "2".
        string[] twelve = new ProductInfo { productId = "a", price = 99 }.Encode()
            .Concat(new ProductInfo { productId = "b", title = "B" }.Encode()).Concat(new[] { "c", "2" }).ToArray();
        List<ProductInfo> products = ProductInfo.DecodeMany(twelve, 0);
        Assert.Equal(new[] { "a", "b" }, products.Select(p => p.productId));
        Assert.Equal(99, products[0].price);
        Assert.Equal("B", products[1].title);
    }

    [Fact]
    public void Text_forms_and_the_cached_unit_key()
    {
        Assert.Equal("en_US", new RETLocaleInfo { language = "en", region = "US" }.ToString());
        var unit = new AdsUnitDefine { unitId = "u1", pluginId = "ads" };
        Assert.Equal("u1@ads", unit.GetKey());
        unit.unitId = "u2";
        // The key is built on the first GetKey call and then kept, so both ids must be set before
        // anyone asks for it.
        Assert.Equal("u1@ads", unit.GetKey());
        Assert.Equal("[SDKPluginError err(3), channelErrno(-1), errmsg(cancel)]", new SDKError(3, -1, "cancel").ToString());
    }
}
