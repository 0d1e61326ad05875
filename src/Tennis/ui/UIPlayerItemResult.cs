using System;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>A player card of the result screen: portrait, prize count-up, trophy roll with its signed change and the chest won.</summary>
public class UIPlayerItemResult : UIPlayerItemBase
{
    public UiText? trophyChangeText;
    public Image? headImage;
    public MatchPlayerInfo? m_PlayerInfo;
    public NumberAnim? m_TrophyAnim;
    public NumberAnim? m_CoinAnim;

    /// <summary>Seconds before the prize starts counting up, on unscaled time.</summary>
    public const float CoinDelay = 2f;

    public override void InitUI()
    {
        base.InitUI();
        trophyChangeText = UiParts.Get<UiText>(Transform, "Cup/Change");
        headImage = UiParts.Get<Image>(Transform, "Portrait/Head");
        bagTransform?.GameObject.SetActive(false);
        trophyChangeText?.GameObject.SetActive(false);
    }

    public void InitFrom(MatchPlayerInfo playerInfo, bool isRobot)
    {
        UiParts.SetText(textName, playerInfo.GetName());
        m_PlayerInfo = playerInfo;
        UiParts.SetText(textCup, playerInfo.PlayerInfo.Trophies.ToString(CultureInfo.InvariantCulture));
        UiParts.SetText(textCoin, "0");
        if (headImage != null && Portrait(isRobot ? GetRobotPicName(playerInfo.pid) : UIPlayerItemMatching.DefaultPortrait) is { } sprite)
        {
            headImage.Sprite = sprite;
        }
    }

    /// <summary>The chest won: its icon, or nothing for id 0.</summary>
    public void SetWinningItem(uint boxId)
    {
        if (boxId == 0)
        {
            bagTransform?.GameObject.SetActive(false);
            return;
        }
        bagTransform?.GameObject.SetActive(true);
        imageBag?.GameObject.SetActive(true);
        ChestItemGDS? row = App.GDSMgr?.GetGDSObj<ChestItemsGDSData>()?.GetData(boxId);
        if (imageBag != null && row != null && App.ResMgr?.GetBoxSpriteIcon(row.quality_id) is { } icon)
        {
            imageBag.Sprite = icon;
        }
    }

    /// <summary>2 s from now the prize counts up from 0, in 2 s for an even prize.</summary>
    public void PlayCoinIncreaseAnim(int increaseNum) =>
        Tweens.DelayedCall(CoinDelay, () =>
        {
            if (IsDestroyed)
            {
                return;
            }
            m_CoinAnim = new NumberAnim(NumberAnim.IncType.VALUE, "#", 0, double.MaxValue, 0);
            m_CoinAnim.AddUIText(textCoin);
            m_CoinAnim.SetIncMode(NumberAnim.IncMode.NORMAL);
            m_CoinAnim.SetSpeed(increaseNum / 2);
            m_CoinAnim.ChangeTo(increaseNum);
        }, true);

    /// <summary>The trophies roll to their bounded new value a second from now; the change shows with its sign meanwhile.</summary>
    public void PlayTrophyChangeAnim(int changeNum)
    {
        if (m_PlayerInfo == null)
        {
            return;
        }
        int cur = m_PlayerInfo.PlayerInfo.Trophies;
        uint max = m_PlayerInfo.PlayerInfo.MaxTournament;
        int target = PlayerManager.GetPlayerTrophies(cur, changeNum, ref max);
        trophyChangeText?.GameObject.SetActive(true);
        m_TrophyAnim = new NumberAnim(NumberAnim.IncType.VALUE, "#", 0, double.MaxValue, cur);
        m_TrophyAnim.SetIncMode(NumberAnim.IncMode.NORMAL);
        m_TrophyAnim.SetSpeed(Math.Abs(target - cur));
        m_TrophyAnim.AddUIText(textCup);
        UiParts.SetText(trophyChangeText, ChangeText(target - cur));
        NumberAnim anim = m_TrophyAnim;
        Tweens.Sequence()
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                if (!IsDestroyed)
                {
                    anim.ChangeTo(target);
                }
            })
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                if (!IsDestroyed)
                {
                    trophyChangeText?.GameObject.SetActive(false);
                }
            })
            .SetUnscaled(true);
    }

    /// <summary>"+n" for a gain, "-n" otherwise: no change reads "-0".</summary>
    public static string ChangeText(int delta) => (delta <= 0 ? "-" : "+") + Math.Abs(delta).ToString(CultureInfo.InvariantCulture);

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        m_CoinAnim?.Update();
        m_TrophyAnim?.Update();
    }
}
