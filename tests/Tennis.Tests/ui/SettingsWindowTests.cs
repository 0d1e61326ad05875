/*
 * Tests the settings, contact and daily bonus popups against a HeadlessLobby, a running game with
 * a server behind it but no drawn window. Popups are opened by window id and driven through their
 * controls or click handlers, and effects are read where they land: audio manager, settings file,
 * recorded messages, server data, player balance. Messages need frames to travel, so the tests
 * wait with Until, and run extra frames where something must not happen.
 */
using Engine;

namespace Tennis.Tests.ui;

public sealed class SettingsWindowTests
{
    [Theory]
    [InlineData(false, "V3", "Version: V3")]
    [InlineData(true, "V3", "Debug: V3")]
    public void The_version_line_names_the_build(bool debug, string version, string shown) =>
        Assert.Equal(shown, UIPopupSettingWindow.VersionText(debug, version));

    [Fact]
    public void Music_switched_off_in_the_settings_is_stored_at_once_and_read_back_by_the_next_start()
    {
        using var lobby = new HeadlessLobby();
        UIPopupSettingWindow settings = lobby.Open<UIPopupSettingWindow>(EWindowID.EWindowPopupSetting);
        Assert.True(settings.toggleMusic!.IsOn);
        Assert.True(settings.transFormMusicOn!.ActiveSelf);
        Assert.Equal("UserID:" + lobby.Player.Pid, settings.textPlayerId!.Text);
        Assert.Equal("Debug: V" + Config.GetAppVersion(), settings.textVersion!.Text);

        // Setting IsOn runs the same handler as a click: it plays the switch sound, swaps the on
        // and off objects, mutes the music and stores the choice.
        settings.toggleMusic.IsOn = false;
        Assert.Equal("set_ui_switch", App.AudioMgr!.PlayedSounds[^1]);
        Assert.Equal((false, true), (settings.transFormMusicOn.ActiveSelf, settings.transFormMusicOff!.ActiveSelf));
        Assert.Equal(0f, App.AudioMgr.MusicVolume);
        // A second settings object on the same file reads what was written to disk, not what the
        // running game holds in memory.
        Assert.Equal("False", new KeyValueSettings(lobby.Game.Settings.FilePath).GetString(AudioManager.MusicKey));
        // Music and effects are separate switches, so turning off one must leave the other alone.
        Assert.True(App.AudioMgr.OpenedEffect);

        // Shown again, the switch stays off once the popup's controls have started.
        Assert.True(settings.HideBack());
        lobby.WaitClosed(settings);
        settings = lobby.Open<UIPopupSettingWindow>(EWindowID.EWindowPopupSetting);
        lobby.Game.Host.RunFrames(5);
        Assert.False(settings.toggleMusic!.IsOn);
        Assert.True(settings.transFormMusicOff!.ActiveSelf);

        // A new start reads the stored switch; music on again gives the volume back.
        var next = new GameObject("AudioMgr").AddComponent<AudioManager>();
        Assert.False(next.OpenedMusic);
        settings.toggleMusic.IsOn = true;
        Assert.Equal(1f, App.AudioMgr.MusicVolume);
        // This component was made while the music was off, so its answer now shows that
        // OpenedMusic is not a value fixed at creation.
        Assert.True(next.OpenedMusic);
    }

    [Fact]
    public void Closing_the_settings_in_a_development_build_opens_the_developer_console_after_the_close()
    {
        using var lobby = new HeadlessLobby();
        UIPopupSettingWindow settings = lobby.Open<UIPopupSettingWindow>(EWindowID.EWindowPopupSetting);
        Log.ResetForTests();
        Assert.True(settings.HideBack());
        // HideBack returning true means that the close has begun, not ended. The console must not
        // be asked for yet, or it would open over the settings.
        Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("EWindowPopupDebug", StringComparison.Ordinal));
        lobby.WaitClosed(settings);
        // The console's window is asked for once the settings have gone (it has no screen yet in this build).
        Assert.Contains(Log.RecentLines(), l => l.Contains("window show: EWindowPopupDebug", StringComparison.Ordinal));
    }
}

public sealed class ContactWindowTests
{
    [Fact]
    public void An_empty_complaint_is_not_sent_and_a_typed_one_reaches_the_server_without_its_text_in_any_log()
    {
        const string text = "The ball went through my racket in set two";
        using var lobby = new HeadlessLobby();
        UIPopupContactUs contact = lobby.Open<UIPopupContactUs>(EWindowID.EWindowPopupContactUs);
        // With no text typed, the button just closes the form.
        contact.onClickSend();
        lobby.WaitClosed(contact);
        // Runs on after the close so that a late message would still be caught.
        lobby.Game.Host.RunFrames(10);
        Assert.Empty(lobby.Sent(MessageType.CSendComplainMessage));

        contact = lobby.Open<UIPopupContactUs>(EWindowID.EWindowPopupContactUs);
        contact.inputFieldMsg!.Text = text;
        contact.onClickSend();
        Assert.True(lobby.Until(() => lobby.Sent(MessageType.CSendComplainMessage).Count == 1));
        Assert.Equal(text, lobby.Sent(MessageType.CSendComplainMessage)[0].CSendComplainMessage.Message);
        lobby.WaitClosed(contact);
        // A fragment is searched for, so a shortened copy of the complaint in the log would fail
        // as well.
        Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("went through", StringComparison.Ordinal));
        // The player's record is found by the pid in its text; Single fails when no file matches
        // or more than one does.
        string file = Directory.GetFiles(Path.Combine(lobby.Game.DataDir, "server"), "*.json")
            .Single(f => File.ReadAllText(f).Contains("\"pid\": " + lobby.Player.Pid, StringComparison.Ordinal));
        Assert.Contains(text, File.ReadAllText(file), StringComparison.Ordinal);
    }
}

public sealed class DailyBonusWindowTests
{
    [Fact]
    public void The_bonus_shows_its_coins_and_the_back_key_claims_it_once()
    {
        using var lobby = new HeadlessLobby(o => o.DailyBonusGold = 150);
        Assert.True(lobby.Until(() => App.PlayerMgr!.DailyBonusReward is { Count: > 0 }));
        int coins = lobby.Player.Gold;
        // Gold is type 0, so CoinsOf must give 150: the null entry is passed over and the 9 of
        // type 1 is left out.
        var rewards = new List<Reward?> { new() { Type = 0, Amount = 150 }, null, new() { Type = 1, Amount = 9 } };
        UIPopupDailyBonusWindow bonus = lobby.Open<UIPopupDailyBonusWindow>(EWindowID.EWindowPopupDailyBonus, rewards);
        Assert.Equal("150", bonus.textMoney!.Text);
        lobby.PressBack();
        // The second press comes while the first is still being handled, and must not send another
        // claim.
        lobby.PressBack();
        lobby.WaitClosed(bonus);
        Assert.True(lobby.Until(() => lobby.Player.Gold == coins + 150));
        // Leaves time for a second claim to be sent or paid before both are ruled out.
        lobby.Game.Host.RunFrames(20);
        Assert.Single(lobby.Sent(MessageType.CClaimDailyBonus));
        Assert.Equal(coins + 150, lobby.Player.Gold);
    }

    [Theory]
    [InlineData(new[] { 1, 5 }, 0)]
    [InlineData(new[] { 0, 100, 0, 20, 2, 1 }, 120)]
    public void The_coins_are_the_gold_rewards_summed(int[] typeAmountPairs, int coins)
    {
        var rewards = new List<Reward?>();
        for (int i = 0; i < typeAmountPairs.Length; i += 2)
        {
            rewards.Add(new Reward { Type = (uint)typeAmountPairs[i], Amount = typeAmountPairs[i + 1] });
        }
        Assert.Equal(coins, UIPopupDailyBonusWindow.CoinsOf(rewards));
    }
}
