/*
 * Plays through the equipment screen in a drawn window: racket 1007 is selected, compared and
 * worn, then the shoes 2001 are levelled up. Each click is followed by a wait on bag or window
 * state where the result takes time, then by some frames, so that a screenshot shows the settled
 * picture. The screenshots taken before and after wearing are also read back: the pixel counter
 * looks for the racket's hue inside the avatar stage, which ties the bag's state to what is really
 * drawn.
 */
using System.Numerics;
using Engine;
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
        // The bag is edited through the player record: two cards on the shoes 2001 feed the
        // level-up at the end, and 1007 is the racket worn on the way. Shoes 2001 must already be
        // in the record, or the edit fails on null.
        using var lobby = new DrawnLobby("equipment", player: p =>
        {
            p.items.Find(i => i.itemId == 2001)!.amount = 2;
            foreach (uint id in new uint[] { 1003, 1005, 1007, 2004, 3006 })
            {
                p.items.Add(new ItemRecord { itemId = id, level = 1, amount = 1, isNew = true });
            }
        });
        string screens = DrawnMatchTests.ScreensDir();
        lobby.WaitForLobby();
        lobby.Window.Host.RunFrames(30);
        UIWindowManager wm = App.UIWindowManager!;
        EquipManager bag = App.PlayerMgr!.EquipMan!;
        lobby.ClaimDailyBonus();

        var equip = (UIEquipWindow)wm.ShowWindow(EWindowID.EWindowGameEquip)!;
        equip.UpdateNormalPlayerProperty(bag.PlayerItemProp!);
        equip.InitEquipUIData(bag.GetItemList());
        Assert.True(lobby.Until(() => equip.WinPopupState == EWinPopupState.Opened));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("equip-rackets.png");
        var stage = equip.Transform.Find("Player/AvatarStage")!.GameObject.GetComponent<RectTransform>()!;
        // The new racket's frame colour (its card's pink) on the avatar in the stage: none before, plenty once worn.
        int pinkBefore = PixelsOfHue(Path.Combine(screens, "equip-rackets.png"), stage, 330f);

        lobby.Click(equip.GetEquipItem(1007)!.imageItemBg!);
        Assert.Equal(1007u, equip.EquipItemBtnShowTypeId);
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("equip-preview.png");
        lobby.Click(equip.GetEquipItem(1007)!.btnInfo!);
        UIPopupEquipCompWindow? comp = null;
        // The lambda stores the window on each poll and the pattern rejects both null and a popup
        // still opening, so comp is set once this passes.
        Assert.True(lobby.Until(() => (comp = wm.GetWindowByID(EWindowID.EWindowPopupEquipComp) as UIPopupEquipCompWindow) is { WinPopupState: EWinPopupState.Opened }));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("equip-compare.png");
        lobby.Click(comp!.btnSelect!);
        // Waits for the popup to be gone as well as for the bag to change; otherwise it could
        // cover the stage in the next screenshot.
        Assert.True(lobby.Until(() => bag.RacketItem?.ItemInfo.ItemId == 1007 && wm.GetWindowByID(EWindowID.EWindowPopupEquipComp) == null));
        lobby.Window.Host.RunFrames(20);
        lobby.Shot("equip-worn.png");
        int pinkWorn = PixelsOfHue(Path.Combine(screens, "equip-worn.png"), stage, 330f);
        Assert.True(pinkBefore < 10 && pinkWorn > 100, "pink racket pixels on the stage: " + pinkBefore + " before, " + pinkWorn + " worn");

        // Shoes: the worn pair has the cards for a level-up.
        lobby.Click(equip.btnLists[EEquipType.SHOES]);
        Assert.Equal(EEquipType.SHOES, equip.currentType);
        lobby.Click(equip.GetEquipItem(2001)!.imageItemBg!);
        lobby.Click(equip.GetEquipItem(2001)!.btnInfo!);
        UIPopupEquipInfoWindow? info = null;
        Assert.True(lobby.Until(() => (info = wm.GetWindowByID(EWindowID.EWindowPopupEquipInfo) as UIPopupEquipInfoWindow) is { WinPopupState: EWinPopupState.Opened }));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("equip-info.png");
        lobby.Click(info!.uiEquipItem!.btnUpgrade!);
        UIPopupEquipUpgradeWindow? up = null;
        Assert.True(lobby.Until(() => (up = wm.GetWindowByID(EWindowID.EWindowPopupEquipUpgrade) as UIPopupEquipUpgradeWindow) is { WinPopupState: EWinPopupState.Opened }));
        Assert.Equal(2u, bag.ShoesItem!.ItemInfo.Level);
        lobby.Window.Host.RunFrames(60);
        lobby.Shot("equip-upgraded.png");
    }

    /// <summary>The strongly coloured pixels of a hue (degrees, within 15) inside a rectangle of a screenshot.</summary>
    private static int PixelsOfHue(string shot, RectTransform rect, float hue)
    {
        // Corner 0 is the bottom left, 1 the top left and 2 the top right, so 0 to 1 spans the
        // height and 0 to 2 the width.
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
                    // The rectangle counts Y upwards while image rows count downwards: in a 720
                    // pixel high shot, y = 0 reads row 719.
                    Color c = Raylib.GetImageColor(img, x, img.Height - 1 - y);
                    float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                    // Dark and greyish pixels have no reliable hue. Passing this test also means
                    // max and max - min are above zero, so the division below is defined. A pale
                    // (255, 200, 200) gives 55 / 255 = 0.22 and is skipped.
                    if (max < 80f || (max - min) / max < 0.4f)
                    {
                        continue;
                    }
                    float h = max == c.R ? 60f * ((c.G - c.B) / (max - min)) : max == c.G ? 60f * (2f + (c.B - c.R) / (max - min)) : 60f * (4f + (c.R - c.G) / (max - min));
                    float d = Math.Abs((h + 360f) % 360f - hue);
                    // Hue is a circle, so the shorter way round counts: 350 and 5 degrees differ
                    // by 345 or 15, and match. For (255, 0, 128) h is about -30, which wraps to
                    // 330 and matches the pink.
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
            // The pixels are in native memory that the garbage collector does not free, so they
            // are released even if reading throws.
            Raylib.UnloadImage(img);
        }
    }
}
