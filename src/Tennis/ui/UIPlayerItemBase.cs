using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>A player card of the matchmaking and result screens: name, coins, trophies, country and the chest won.</summary>
public class UIPlayerItemBase : UIBaseWindow
{
    public Transform? winTransform;
    public Transform? bagTransform;
    public Transform? tipsTransform;
    public UiText? textName;
    public UiText? textCoin;
    public UiText? textCup;
    public UiText? textTips;
    public Image? imageCountry;
    public Image? imageBag;
    public EWindowID ParentWindowID;
    public MatchPlayerInfo? m_Player;

    public override void InitUI()
    {
        base.InitUI();
        winTransform = Transform.Find("Win");
        bagTransform = Transform.Find("Bag");
        tipsTransform = Transform.Find("Tips");
        textName = UiParts.Get<UiText>(Transform, "Name");
        textCoin = UiParts.Get<UiText>(Transform, "Coins/Value");
        textCup = UiParts.Get<UiText>(Transform, "Cup/Value");
        textTips = UiParts.Get<UiText>(Transform, "Tips/Text");
        imageCountry = UiParts.Get<Image>(Transform, "Country");
        imageBag = UiParts.Get<Image>(Transform, "Bag/Icon");
    }

    /// <summary>Keeps the side and shows its trophies; the side must have a player record.</summary>
    public virtual void SetPlayerInfo(MatchPlayerInfo info)
    {
        m_Player = info;
        UiParts.SetText(textCup, info.PlayerInfo.Trophies.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A portrait of the match atlas.</summary>
    protected static Sprite? Portrait(string name) => App.ResMgr?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MATCH, name);

    /// <summary>The portrait of a computer opponent: its pid's last two digits, the ordinary portrait above 48.</summary>
    public static string GetRobotPicName(uint pid)
    {
        uint n = pid % 100;
        return n > 48 ? UIPlayerItemMatching.DefaultPortrait
            : UIPlayerItemMatching.PortraitPrefix + n.ToString("D2", CultureInfo.InvariantCulture);
    }
}
