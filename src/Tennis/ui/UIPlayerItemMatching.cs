using System;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The opponent's card on the matchmaking screen: a strip of three portraits that scrolls like a slot machine while
/// the server searches, slows down when the opponent is known and stops on the opponent's portrait.
/// </summary>
public class UIPlayerItemMatching : UIPlayerItemBase
{
    public const string DefaultPortrait = "game_match_head_icon";
    public const string PortraitPrefix = "game_match_head_icon_r";
    public const int PortraitCount = 49;
    public const string SearchCompleteSound = "s_searchcomplete";

    public Transform? countryTransform;
    public Transform? cupTransform;
    public Transform? rollRootTransfrom;
    public Image? imgHeadIcon0;
    public Image? imgHeadIcon1;
    public Image? imgHeadIcon2;
    public EPlayerRollState m_RollState = EPlayerRollState.Stop;
    public float m_RollingSpeed = 500f;
    public float MAX_ROLL_SPEED = 2000f;
    public float MIN_ROLL_SPEED = 150f;
    public float ACC_SPEED = 1500f;
    public float DEC_SPEED = 1000f;
    public float MAX_DIS = 122f;

    /// <summary>Draws a portrait number 0..48 for a searching row; never the match's shared random source.</summary>
    public Func<int> RandomPortrait { get; set; } = () => new Random().Next(0, PortraitCount);

    /// <summary>The sprite names of the three rows, top to bottom, as last set.</summary>
    public readonly string[] RowNames = { DefaultPortrait, DefaultPortrait, DefaultPortrait };

    /// <summary>The row wraps so far (for the frame-by-frame tests).</summary>
    public int Wraps { get; private set; }

    public override void InitUI()
    {
        base.InitUI();
        countryTransform = Transform.Find("Country");
        cupTransform = Transform.Find("Cup");
        rollRootTransfrom = Transform.Find("Portrait/Roll");
        imgHeadIcon0 = UiParts.Get<Image>(Transform, "Portrait/Roll/Head0");
        imgHeadIcon1 = UiParts.Get<Image>(Transform, "Portrait/Roll/Head1");
        imgHeadIcon2 = UiParts.Get<Image>(Transform, "Portrait/Roll/Head2");
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (imgHeadIcon0?.GetComponent<RectTransform>() is { } rt && rt.Rect.Height > 0f)
        {
            MAX_DIS = rt.Rect.Height;
        }
    }

    public void StartMatch()
    {
        countryTransform?.GameObject.SetActive(false);
        cupTransform?.GameObject.SetActive(false);
        m_RollState = EPlayerRollState.Acc;
    }

    public void RollPlayer() => m_RollState = EPlayerRollState.Acc;

    /// <summary>The opponent is known: keep it and slow down from the speed reached.</summary>
    public void GetMatched(MatchPlayerInfo info)
    {
        m_Player = info;
        m_RollState = EPlayerRollState.Dec;
    }

    public void StopRollPlayer() => m_RollState = EPlayerRollState.Dec;

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of the roll with the frame time in seconds.</summary>
    public void Step(float dt)
    {
        switch (m_RollState)
        {
            case EPlayerRollState.Stop:
                return;
            case EPlayerRollState.Acc:
                if (m_RollingSpeed < MAX_ROLL_SPEED)
                {
                    m_RollingSpeed = MathF.Min(m_RollingSpeed + ACC_SPEED * dt, MAX_ROLL_SPEED);
                }
                else
                {
                    m_RollState = EPlayerRollState.Rolling;
                }
                break;
            case EPlayerRollState.Dec:
                if (m_RollingSpeed > MIN_ROLL_SPEED)
                {
                    m_RollingSpeed = MathF.Max(m_RollingSpeed - DEC_SPEED * dt, MIN_ROLL_SPEED);
                }
                else
                {
                    m_RollState = EPlayerRollState.Stopping;
                }
                break;
        }
        if (rollRootTransfrom == null)
        {
            return;
        }
        float y = rollRootTransfrom.LocalPosition.Y - m_RollingSpeed * dt;
        if (y < -MAX_DIS)
        {
            Wraps++;
            if (m_RollState == EPlayerRollState.UserImageSetted)
            {
                OnScrollAnimEnd();
                return;
            }
            GenerateNewRandomPic();
            y += MAX_DIS;
        }
        Utils.SetSceneObjectPosY(rollRootTransfrom, y);
    }

    /// <summary>The rows move up one: the bottom row gets a random portrait, or the opponent's once the roll is stopping.</summary>
    public void GenerateNewRandomPic()
    {
        RowNames[0] = RowNames[1];
        RowNames[1] = RowNames[2];
        if (m_RollState == EPlayerRollState.Stopping)
        {
            RowNames[2] = App.GameMgr?.Room is { IsRobot: true } && m_Player != null ? GetRobotPicName(m_Player.pid) : DefaultPortrait;
            m_RollState = EPlayerRollState.UserImageSetted;
        }
        else
        {
            RowNames[2] = NewRandomPicName();
        }
        ApplyRows();
    }

    public string NewRandomPicName() => PortraitPrefix + Math.Clamp(RandomPortrait(), 0, PortraitCount - 1).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>The roll has stopped on the opponent: its trophies show and the coin animation is asked for.</summary>
    public void OnScrollAnimEnd()
    {
        App.AudioMgr?.PlaySound(SearchCompleteSound);
        m_RollState = EPlayerRollState.Stop;
        cupTransform?.GameObject.SetActive(true);
        if (m_Player != null)
        {
            UiParts.SetText(textCup, m_Player.PlayerInfo.Trophies.ToString(CultureInfo.InvariantCulture));
        }
        App.GateManager.SendNotification(MsgId.MSG_MATCH_COIN_ANIM, null);
    }

    private void ApplyRows()
    {
        Image?[] rows = { imgHeadIcon0, imgHeadIcon1, imgHeadIcon2 };
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is { } img && Portrait(RowNames[i]) is { } sprite)
            {
                img.Sprite = sprite;
            }
        }
    }
}
