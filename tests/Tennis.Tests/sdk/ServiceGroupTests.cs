/*
 * Checks how the group classes pass one call on to several member services. Fake members hold
 * preset answers and record the calls that reach them, so a test can see both the group's result
 * and which members were asked. The rule for combining answers differs by method: some take the
 * first member's word, others go on until an answer is usable. The last tests cover membership,
 * tracking records and the text listing.
 */
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.sdk;

public sealed class ServiceGroupTests
{
    [Fact]
    public void An_empty_group_or_one_no_member_passes_answers_the_fallbacks_and_commands_reach_nobody()
    {
        var member = new FakeOSProvider("os") { DeviceId = "d", Bundle = "b", Ram = 5, Network = 3 };
        // The member's plugin id is "os", which this filter does not pass, so the group must
        // behave as if it had no members.
        var filtered = new GroupOSUtility { PluginFilter = new PluginFilter("other") };
        filtered.AddService(member);
        foreach (GroupOSUtility os in new[] { new GroupOSUtility(), filtered })
        {
            Assert.Equal("", os.GetDeviceID());
            Assert.Equal("", os.GetBundleVersion());
            Assert.Equal(0, os.GetTotalRAMInBytes());
            Assert.Equal(0, os.GetNetworkStatus());
            Assert.Null(os.GetLocale());
            os.ClearLocalNotifications();
        }
        // The filtered member has real answers set, so an empty call list shows that it was never
        // asked, not that its answers were thrown away.
        Assert.Empty(member.Calls);
        Assert.Null(new GroupUserLogin().GetUserInfo());
        Assert.Equal(Constants.kLoginStatusUnknown, new GroupUserLogin().GetUserLoginStatus());
        Assert.False(new GroupAdsProvider().PlayAds(new PARAMPlayAds(), "c"));
        Assert.Null(new GroupDataStatProvider().GetTrackeeID());
        Assert.Equal("", new GroupUserLogin().GetAvatarURL("u", 1, 1));
    }

    [Fact]
    public void The_device_id_trusts_the_first_member_while_the_bundle_version_takes_the_first_non_empty_answer()
    {
        var os = new GroupOSUtility();
        var first = new FakeOSProvider("a") { DeviceId = "", Bundle = "" };
        var second = new FakeOSProvider("b") { DeviceId = "real", Bundle = "2.1" };
        os.AddService(first);
        os.AddService(second);
        // An empty id from the first member counts as its answer, and the second is not consulted.
        // The bundle version below treats the same empty string as no answer and moves on to
        // "2.1".
        Assert.Equal("", os.GetDeviceID());
        Assert.Empty(second.Calls);
        Assert.Equal("2.1", os.GetBundleVersion());
    }

    [Fact]
    public void Memory_skips_a_negative_answer_and_keeps_a_count_past_the_32_bit_range()
    {
        var os = new GroupOSUtility();
        os.AddService(new FakeOSProvider("a") { Ram = -1 });
        // One more than int.MaxValue, so any narrowing to 32 bits on the way would change the
        // result.
        os.AddService(new FakeOSProvider("b") { Ram = 2_147_483_648L });
        Assert.Equal(2_147_483_648L, os.GetTotalRAMInBytes());
    }

    [Fact]
    public void A_play_stops_at_the_first_member_that_plays()
    {
        var ads = new GroupAdsProvider();
        var a = new FakeAdsProvider("a") { Plays = true };
        var b = new FakeAdsProvider("b") { Plays = true };
        ads.AddService(a);
        ads.AddService(b);
        Assert.True(ads.PlayAds(new PARAMPlayAds(), "ctx"));
        Assert.Equal(new[] { "PlayAds:ctx" }, a.Calls);
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void Membership_ignores_null_and_repeats_and_a_member_without_plugins_leaves()
    {
        var group = new GroupDataStatProvider();
        var one = new FakeDataStatProvider("x");
        var two = new FakeDataStatProvider("y", "z");
        group.AddService(one);
        group.AddService(one);
        group.AddService(null);
        group.AddService(two);
        // Four adds leave two members: the repeat of the same object and the null are both
        // ignored.
        Assert.Equal(2, group.Members.Count);

        group.DisposePlugin("x");
        group.DisposePlugin("y");
        // Disposing "x" takes the first member's only plugin, so that member leaves the group. The
        // second loses "y" but still has "z" and stays. The interface is written with its
        // namespace because System has one of the same name.
        Assert.Equal(new Orvane.IServiceProvider[] { two }, group.Members);
        Assert.Equal(new[] { "z" }, group.GetAllPlugin().Select(p => p.pluginId));
    }

    [Fact]
    public void Tracking_helpers_send_their_event_names_with_the_records_as_JSON()
    {
        var group = new GroupDataStatProvider();
        var member = new FakeDataStatProvider("s");
        group.AddService(member);
        group.TrackLaunch(63_900_000_000L);
        group.TrackPurchase(new DataStatPurchase { paymentId = "GPA.1", revenue = 499 }, 1);
        // The fake records a call as name, number and JSON joined by bars. A launch has no record,
        // so the last part is empty.
        Assert.Equal("launchApp|63900000000|", member.Calls[0]);
        // Unset text fields are written as empty strings, not left out, and the product id comes
        // first.
        Assert.StartsWith("inAppPurchase|1|{\"productId\":\"\",", member.Calls[1]);
        Assert.EndsWith("\"revenue\":499}", member.Calls[1]);
    }

    [Fact]
    public void The_listing_names_every_plugin_with_its_location()
    {
        var group = new GroupServiceProvider();
        group.AddService(new FakeProvider("p1"));
        Assert.Equal("{\n\tpluginId:p1, pluginType:Fake, pluginPosition:ManagedCode, version:1.0\n}\n", group.ToString());
    }
}
