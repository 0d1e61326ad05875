/*
 * Shows the player's coins, gems and trophies as three counters and opens the settings and shop
 * popups. OnAddListener registers the mediator, and Fill then has it call InitProductAnim with the
 * current stocks; later stock changes come through UpdateProduct. That method only gives a counter
 * its target, and OnUpdateUI advances the counters. They are null until the first fill, which both
 * methods allow for.
 */
using System.Globalization;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The top bar (window 28): coins, gems and trophies as rolling counters, the settings button, and the coin and
/// gem buttons that open the shop at their sections. It moves between the main and the popup canvas.
/// </summary>
public class UICommonTitle : UIBaseWindow
{
    public const string CounterFormat = "###,###";

    public Button? btnSetting;
    public Button? btnCoin;
    public Button? btnDiamond;
    public UiText? textCup;
    public UiText? textCoin;
    public UiText? textDiamond;
    public NumberAnim? goldAnim;
    public NumberAnim? diamondAnim;
    public NumberAnim? cupAnim;

    /// <summary>
    /// Set by the first Fill, even if no mediator was found, and keeps OnStarted from filling a
    /// second time.
    /// </summary>
    private bool _filled;

    public override void InitUI()
    {
        base.InitUI();
        btnSetting = Part<Button>("btnSetting");
        btnCoin = Part<Button>("btnCoin");
        btnDiamond = Part<Button>("btnDiamond");
        textCup = Part<UiText>("textCup");
        textCoin = Part<UiText>("textCoin");
        textDiamond = Part<UiText>("textDiamond");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new UICommonTitleMediator(this));
        btnSetting?.OnClick.AddListener(OnClickSetting);
        btnCoin?.OnClick.AddListener(OnClickCoin);
        btnDiamond?.OnClick.AddListener(OnClickDiamond);
    }

    public override void OnRemoveListener()
    {
        // Removes just the handlers added in OnAddListener, so listeners added elsewhere on these
        // buttons stay.
        btnSetting?.OnClick.RemoveListener(OnClickSetting);
        btnCoin?.OnClick.RemoveListener(OnClickCoin);
        btnDiamond?.OnClick.RemoveListener(OnClickDiamond);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_COMMON_TITLE);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        Fill();
    }

    /// <summary>
    /// Covers a bar that starts without InitUIData having been called; otherwise the counters would
    /// stay unset until a player info message.
    /// </summary>
    protected override void OnStarted()
    {
        base.OnStarted();
        if (!_filled)
        {
            Fill();
        }
    }

    private void Fill()
    {
        _filled = true;
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_COMMON_TITLE) is UICommonTitleMediator mediator)
        {
            mediator.InitUIData();
        }
    }

    public override void OnUpdateUI()
    {
        goldAnim?.Update();
        diamondAnim?.Update();
        cupAnim?.Update();
    }

    /// <summary>Fresh counters at the given values, no rolling.</summary>
    public void InitProductAnim(int gold, int diamond, int cup)
    {
        goldAnim = Counter(textCoin, gold);
        diamondAnim = Counter(textDiamond, diamond);
        cupAnim = Counter(textCup, cup);
    }

    /// <summary>Rolls the counter of the changed stock to its new value.</summary>
    public void UpdateProduct(ProductChangedData? data)
    {
        if (data == null)
        {
            return;
        }
        // Other product types have no counter here and are ignored. A known type is also ignored
        // while its counter has not been created.
        NumberAnim? counter = data.ProductType switch
        {
            EProductType.GOLD => goldAnim,
            EProductType.DIAMOND => diamondAnim,
            EProductType.TROPHIES => cupAnim,
            _ => null,
        };
        counter?.ChangeTo(data.CurrentProductData);
    }

    public void OnClickSetting()
    {
        App.AudioMgr?.PlaySound("s_menubutton_go");
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupSetting, null);
    }

    public void OnClickCoin()
    {
        // ShowWindow is skipped while the shop is already open; the sound plays either way. GOLD
        // is handed to the shop as the window's argument.
        if (App.UIWindowManager is { } wm && !wm.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
        {
            wm.ShowWindow(EWindowID.EWindowPopupShop, EReward.GOLD);
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
    }

    public void OnClickDiamond()
    {
        App.AudioMgr?.PlaySound("s_menubutton_go");
        if (App.UIWindowManager is { } wm && !wm.IsOpenPopup(EWindowID.EWindowPopupShop, out _))
        {
            wm.ShowWindow(EWindowID.EWindowPopupShop, EReward.DIAMOND);
        }
    }

    private static NumberAnim Counter(UiText? text, int value)
    {
        if (text != null)
        {
            // The text is written here directly, so it does not have to wait for an update of the
            // counter. The number is written plainly, without CounterFormat: 12500 is set as
            // "12500".
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
        var anim = new NumberAnim(NumberAnim.IncType.VALUE, CounterFormat, 0, 4294967295, value);
        anim.AddUIText(text);
        return anim;
    }

    private T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);
}
