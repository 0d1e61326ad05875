using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using GameServer;
using Raylib_cs;
using Tennis.Tests.presentation;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Tennis.Tests.ui;

/// <summary>The equipment screen and its popups drawn in a real window against the local server, driven by clicks; screenshots in artifacts/screens/.</summary>
public class EquipScreenTests
{
    [DisplayFact]
    public void A_different_racket_is_worn_and_an_item_levelled_up_from_the_equipment_screen()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-equip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "host"));
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server"), NewPlayerGuideStep = 1 });
            File.WriteAllText(Path.Combine(data, "host", "device-id"), HeadlessLobby.DeviceId);
            PlayerRecord record = server.Players.GetOrCreate(HeadlessLobby.DeviceId, DateTimeOffset.UtcNow);
            record.items.Find(i => i.itemId == 2001)!.amount = 2;
            foreach (uint id in new uint[] { 1003, 1005, 1007, 2004, 3006 })
            {
                record.items.Add(new ItemRecord { itemId = id, level = 1, amount = 1, isNew = true });
            }
            // Past the chest guide, whose overlay would cover the equipment screen.
            record.guideStep = 2;
            server.Players.Save(record);
            App.GameServerPortOverride = server.Port;
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "equipment" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(window.Host);
            App.Start();
            Assert.True(ShopSettingsScreenTests.Pump(window, () => App.UIWindowManager?.IsShown(EWindowID.EWindowMain) == true && App.SceneMgr!.CurrentWindow == null
                && App.PlayerMgr?.EquipMan?.RacketItem != null), "no lobby");
            window.Host.RunFrames(30);
            UIWindowManager wm = App.UIWindowManager!;
            EquipManager bag = App.PlayerMgr!.EquipMan!;
            // The lobby's appearance offers the day's bonus first; it is claimed before the equipment screen opens.
            Assert.True(ShopSettingsScreenTests.Pump(window, () => wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "no daily bonus");
            ((UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!).HideBack();
            Assert.True(ShopSettingsScreenTests.Pump(window, () => wm.GetCurrentPopupWindow() == null), "the daily bonus stayed");

            var equip = (UIEquipWindow)wm.ShowWindow(EWindowID.EWindowGameEquip)!;
            equip.UpdateNormalPlayerProperty(bag.PlayerItemProp!);
            equip.InitEquipUIData(bag.GetItemList());
            Assert.True(ShopSettingsScreenTests.Pump(window, () => equip.WinPopupState == EWinPopupState.Opened));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-rackets.png"));
            var stage = equip.Transform.Find("Player/AvatarStage")!.GameObject.GetComponent<RectTransform>()!;
            // The new racket's frame colour (its card's pink) on the avatar in the stage: none before, plenty once worn.
            int pinkBefore = PixelsOfHue(Path.Combine(screens, "equip-rackets.png"), stage, 330f);

            ShopSettingsScreenTests.Click(window, input, equip.GetEquipItem(1007)!.imageItemBg!);
            Assert.Equal(1007u, equip.EquipItemBtnShowTypeId);
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-preview.png"));
            ShopSettingsScreenTests.Click(window, input, equip.GetEquipItem(1007)!.btnInfo!);
            UIPopupEquipCompWindow? comp = null;
            Assert.True(ShopSettingsScreenTests.Pump(window, () => (comp = wm.GetWindowByID(EWindowID.EWindowPopupEquipComp) as UIPopupEquipCompWindow) is { WinPopupState: EWinPopupState.Opened }));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-compare.png"));
            ShopSettingsScreenTests.Click(window, input, comp!.btnSelect!);
            Assert.True(ShopSettingsScreenTests.Pump(window, () => bag.RacketItem?.ItemInfo.ItemId == 1007 && wm.GetWindowByID(EWindowID.EWindowPopupEquipComp) == null));
            window.Host.RunFrames(20);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-worn.png"));
            int pinkWorn = PixelsOfHue(Path.Combine(screens, "equip-worn.png"), stage, 330f);
            Assert.True(pinkBefore < 10 && pinkWorn > 100, "pink racket pixels on the stage: " + pinkBefore + " before, " + pinkWorn + " worn");

            // Shoes: the worn pair has the cards for a level-up.
            ShopSettingsScreenTests.Click(window, input, equip.btnLists[EEquipType.SHOES]);
            Assert.Equal(EEquipType.SHOES, equip.currentType);
            ShopSettingsScreenTests.Click(window, input, equip.GetEquipItem(2001)!.imageItemBg!);
            ShopSettingsScreenTests.Click(window, input, equip.GetEquipItem(2001)!.btnInfo!);
            UIPopupEquipInfoWindow? info = null;
            Assert.True(ShopSettingsScreenTests.Pump(window, () => (info = wm.GetWindowByID(EWindowID.EWindowPopupEquipInfo) as UIPopupEquipInfoWindow) is { WinPopupState: EWinPopupState.Opened }));
            window.Host.RunFrames(10);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-info.png"));
            ShopSettingsScreenTests.Click(window, input, info!.uiEquipItem!.btnUpgrade!);
            UIPopupEquipUpgradeWindow? up = null;
            Assert.True(ShopSettingsScreenTests.Pump(window, () => (up = wm.GetWindowByID(EWindowID.EWindowPopupEquipUpgrade) as UIPopupEquipUpgradeWindow) is { WinPopupState: EWinPopupState.Opened }));
            Assert.Equal(2u, bag.ShoesItem!.ItemInfo.Level);
            window.Host.RunFrames(60);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "equip-upgraded.png"));
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    /// <summary>The strongly coloured pixels of a hue (degrees, within 15) inside a rectangle of a screenshot.</summary>
    private static int PixelsOfHue(string shot, RectTransform rect, float hue)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Image img = Raylib.LoadImage(shot);
        try
        {
            int count = 0;
            for (int y = (int)corners[0].Y; y < (int)corners[1].Y; y++)
            {
                for (int x = (int)corners[0].X; x < (int)corners[2].X; x++)
                {
                    Color c = Raylib.GetImageColor(img, x, img.Height - 1 - y);
                    float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                    if (max < 80f || (max - min) / max < 0.4f)
                    {
                        continue;
                    }
                    float h = max == c.R ? 60f * ((c.G - c.B) / (max - min)) : max == c.G ? 60f * (2f + (c.B - c.R) / (max - min)) : 60f * (4f + (c.R - c.G) / (max - min));
                    float d = Math.Abs((h + 360f) % 360f - hue);
                    if (Math.Min(d, 360f - d) <= 15f)
                    {
                        count++;
                    }
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
