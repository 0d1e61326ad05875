/*
 * Pins down the JSON that PluginJson writes for the records exchanged with plugins, and how it
 * reads such text back. The Golden rows pair a record with its exact text, so a change in member
 * order, in a default or in the handling of absent values fails a test. The reading tests cover
 * missing and unknown members and a round trip.
 */
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.sdk;

public sealed class PluginJsonTests
{
    /// <summary>
    /// Each row holds a label, a record and the expected text. Absent strings are written as "",
    /// absent arrays as [] and an absent nested record as null; numbers are written even when they
    /// are 0. Members of a base record come before those of the derived one, as the purchase
    /// statistic shows.
    /// </summary>
    public static TheoryData<string, object, string> Golden => new()
    {
        {
            "payment request with an absent description",
            new PARAMPay { productId = "gems_100", payload = "s1", count = 1 },
            "{\"productId\":\"gems_100\",\"desc\":\"\",\"payload\":\"s1\",\"count\":1}"
        },
        {
            "purchase statistic: the payment's members first, then the buyer and the revenue",
            new DataStatPurchase { userId = "42", revenue = 499 }.CopyPaymentInfo(new PaymentInfo { productId = "gems_100", paymentId = "GPA.1", count = 1, productType = 2 }),
            "{\"productId\":\"gems_100\",\"payload\":\"\",\"desc\":\"\",\"paymentId\":\"GPA.1\",\"count\":1,\"productType\":2,"
                + "\"purchaseReceipt\":\"\",\"purchaseSignature\":\"\",\"purchaseInfo\":\"\",\"userId\":\"42\",\"revenue\":499}"
        },
        {
            "message with an absent error",
            new MSGPayment { msg = 5, pluginId = "pay", context = "s1", paymentInfo = new PaymentInfo { productId = "p" } },
            "{\"msg\":5,\"pluginId\":\"pay\",\"context\":\"s1\",\"error\":null,\"paymentInfo\":{\"productId\":\"p\",\"payload\":\"\",\"desc\":\"\","
                + "\"paymentId\":\"\",\"count\":0,\"productType\":0,\"purchaseReceipt\":\"\",\"purchaseSignature\":\"\",\"purchaseInfo\":\"\"}}"
        },
        {
            "ad unit: exactly its three members, not its cached key",
            WithKey(new AdsUnitDefine { unitId = "u", pluginId = "ads", type = 2 }),
            "{\"unitId\":\"u\",\"pluginId\":\"ads\",\"type\":2}"
        },
        {
            "error report: an absent stack trace is an empty array, the time a number",
            new PARAMErrorReport { reason = "Error", urgentLevel = 2, utcTimeInSeconds = 63_900_000_000L },
            "{\"logFilePath\":\"\",\"reason\":\"Error\",\"stackTrace\":[],\"gameVersion\":\"\",\"urgentLevel\":2,\"userId\":\"\","
                + "\"userContact\":\"\",\"utcTimeInSeconds\":63900000000,\"description\":\"\"}"
        },
        {
            "product list request: products as infos",
            new PARAMProductArray { infos = new[] { new ProductInfo { productId = "g1", title = "Gems", price = 99 } } },
            "{\"infos\":[{\"productId\":\"g1\",\"description\":\"\",\"title\":\"Gems\",\"localePrice\":\"\",\"productType\":2,\"price\":99}]}"
        },
    };

    /// <summary>
    /// Calls GetKey before the record is written, so that a key kept inside the object would show
    /// up in the text if the writer included it.
    /// </summary>
    private static AdsUnitDefine WithKey(AdsUnitDefine u)
    {
        u.GetKey();
        return u;
    }

    [Theory]
    [MemberData(nameof(Golden))]
    public void Records_are_written_exactly_so(string name, object record, string json)
    {
        // The label only names the row in test results; the discard marks the parameter as
        // deliberately unread.
        _ = name;
        // The record arrives typed as object, so the writer has to go by its runtime type to find
        // the members.
        Assert.Equal(json, PluginJson.ToJson(record));
    }

    [Fact]
    public void Missing_members_keep_their_initial_values_and_unknown_ones_are_ignored()
    {
        // The unknown member holds an object with an array and stands before price, so the reader
        // must skip the whole of it to still find 5.
        ProductInfo p = PluginJson.FromJson<ProductInfo>("{\"productId\":\"g1\",\"extra\":{\"a\":[1,2]},\"price\":5}");
        Assert.Equal("g1", p.productId);
        Assert.Equal(5, p.price);
        // The text has no productType, so the record's own initial value stays instead of becoming
        // 0.
        Assert.Equal(Constants.kProductTypeConsume, p.productType);
        // Reading leaves an absent string null, although writing the same record would give "".
        Assert.Null(p.title);

        MSGPayment m = PluginJson.FromJson<MSGPayment>("{\"msg\":5,\"pluginId\":\"pay\"}");
        Assert.Null(m.error);
        Assert.Null(m.paymentInfo);
        Assert.Null(m.context);
    }

    [Fact]
    public void A_record_read_back_from_its_text_is_the_same()
    {
        // The empty entry in the middle checks that the array keeps its length and order.
        var report = new PARAMErrorReport { reason = "Exception", stackTrace = new[] { "a", "", "b" }, urgentLevel = 2, userId = "7" };
        PARAMErrorReport back = PluginJson.FromJson<PARAMErrorReport>(PluginJson.ToJson(report));
        Assert.Equal(report.stackTrace, back.stackTrace);
        Assert.Equal("7", back.userId);
        // Compared as text because strings left null here are written as "", so the two records
        // need not match member by member.
        Assert.Equal(PluginJson.ToJson(report), PluginJson.ToJson(back));
    }
}
