using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// One attribute row: its name, value and stacked bars (the value, the value at maximum level, a rise in green and
/// a fall in red) with the change as "+n" or "-n".
/// </summary>
public class UIEquipItemProperty : UIBaseWindow
{
    public const float UpgradeSeconds = 1.5f;

    /// <summary>The colour of a fall: (246, 62, 93).</summary>
    public static readonly Vector4 FallColor = new(0.9647059f, 0.24313726f, 0.3647059f, 1f);

    public static readonly Vector4 RiseColor = new(0.25f, 0.86f, 0.45f, 1f);

    public Slider? sliderReduce;
    public Slider? sliderMax;
    public Slider? sliderAdd;
    public Slider? sliderNormal;
    public UiText? textChange;
    public UiText? textNormal;
    public UiText? textTitle;

    public override void InitUI()
    {
        base.InitUI();
        sliderMax = UiParts.Get<Slider>(Transform, "Bars/sliderMax");
        sliderAdd = UiParts.Get<Slider>(Transform, "Bars/sliderAdd");
        sliderReduce = UiParts.Get<Slider>(Transform, "Bars/sliderReduce");
        sliderNormal = UiParts.Get<Slider>(Transform, "Bars/sliderNormal");
        textChange = UiParts.Get<UiText>(Transform, "textChange");
        textNormal = UiParts.Get<UiText>(Transform, "textNormal");
        textTitle = UiParts.Get<UiText>(Transform, "textTitle");
    }

    /// <summary>"Accuracy" for Precision, else the attribute's own name.</summary>
    public static string GetEItemPropertyToString(EItemProperty prop) => prop == EItemProperty.Precision ? "Accuracy" : prop.ToString();

    /// <summary>The item view: its value at its level against the per-item cap, its maximum, and the next level's rise when it can level up.</summary>
    public void UpdateItemUiData(EquipItem item, EItemProperty prop)
    {
        Create();
        UiParts.SetActive(sliderReduce, false);
        UiParts.SetActive(sliderAdd, false);
        UiParts.SetText(textTitle, GetEItemPropertyToString(prop));
        int value = item.GetItemPropertyTotal(prop);
        float cap = item.GetPropertyMaxLimit(prop);
        UiParts.SetText(textNormal, value.ToString(CultureInfo.InvariantCulture));
        SetBar(sliderNormal, Ratio(value, cap));
        UiParts.SetActive(sliderMax, true);
        SetBar(sliderMax, Ratio(item.GetItemPropertyMax(prop), cap));
        if (item.IsIFUpgrade())
        {
            int next = item.GetItemPropertyNext(prop);
            ShowChange("+" + (next - value).ToString(CultureInfo.InvariantCulture), RiseColor);
            UiParts.SetActive(sliderAdd, true);
            SetBar(sliderAdd, Ratio(next, cap));
        }
        else
        {
            UiParts.SetActive(textChange, false);
        }
    }

    /// <summary>After a level-up: no change shown, and the bar fills from 0 to its value over 1.5 s.</summary>
    public void UpgradeAction()
    {
        UiParts.SetActive(textChange, false);
        UiParts.SetActive(sliderAdd, false);
        if (sliderNormal is { } s)
        {
            float value = s.Value;
            s.KillTweens();
            s.SetValueWithoutNotify(0f);
            s.TweenValue(value, UpgradeSeconds);
        }
    }

    /// <summary>The player view of one attribute: the total against the per-player cap. (The maximum is not shown.)</summary>
    public void UpdatePlayerUiNormalData(int normalNum, int maxNum, EItemProperty prop)
    {
        Create();
        HideExtras();
        UiParts.SetText(textTitle, GetEItemPropertyToString(prop));
        SetBar(sliderNormal, Ratio(normalNum, PlayerCap(prop)));
        UiParts.SetText(textNormal, normalNum.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The player's total beside the total with a previewed item: a rise in green, a fall in red, equal unchanged.</summary>
    public void UpdatePlayerUiCompData(int normalNum, int changeNum, int maxNum, EItemProperty prop)
    {
        Create();
        HideExtras();
        UiParts.SetText(textTitle, GetEItemPropertyToString(prop));
        float cap = PlayerCap(prop);
        if (changeNum > normalNum)
        {
            UiParts.SetActive(sliderAdd, true);
            SetBar(sliderAdd, Ratio(changeNum, cap));
            SetBar(sliderNormal, Ratio(normalNum, cap));
            ShowChange("+" + (changeNum - normalNum).ToString(CultureInfo.InvariantCulture), RiseColor);
        }
        else if (changeNum < normalNum)
        {
            UiParts.SetActive(sliderReduce, true);
            SetBar(sliderReduce, Ratio(normalNum, cap));
            SetBar(sliderNormal, Ratio(changeNum, cap));
            ShowChange("-" + (normalNum - changeNum).ToString(CultureInfo.InvariantCulture), FallColor);
        }
        UiParts.SetText(textNormal, normalNum.ToString(CultureInfo.InvariantCulture));
    }

    private void HideExtras()
    {
        UiParts.SetActive(sliderReduce, false);
        UiParts.SetActive(sliderAdd, false);
        UiParts.SetActive(sliderMax, false);
        UiParts.SetActive(textChange, false);
    }

    private void ShowChange(string text, Vector4 colour)
    {
        UiParts.SetActive(textChange, true);
        UiParts.SetText(textChange, text);
        if (textChange != null)
        {
            textChange.Color = colour;
        }
    }

    // The per-player caps come from the equipment property table, which every item of the bag carries.
    private static float PlayerCap(EItemProperty prop)
    {
        EquipManager? bag = App.PlayerMgr?.EquipMan;
        EquipItem? any = bag?.RacketItem ?? bag?.ShoesItem ?? bag?.ClothItem ?? (bag?.GetItemList().Count > 0 ? bag.GetItemList()[0] : null);
        return any?.GetPlayerPropertyMaxLimit(prop) ?? 0f;
    }

    private static float Ratio(int value, float cap) => cap > 0f ? value / cap : 0f;

    private static void SetBar(Slider? s, float value)
    {
        if (s != null)
        {
            s.KillTweens();
            s.SetValueWithoutNotify(value);
        }
    }
}
