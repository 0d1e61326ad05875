/*
 * Binds a sound toggle, a music toggle and a close button by their paths under the window, and
 * keeps an On and an Off picture in step with each toggle. InitUI has to run first, because the
 * listeners and the data step work on the fields it fills. InitUIData copies the audio manager's
 * two flags into the toggles; after that a change by the player runs a handler that passes the new
 * value to the audio manager and redraws the pictures.
 */
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>What the lobby's and the match's settings popups share: the music and sound-effect switches and the close button.</summary>
public abstract class UIPopupBaseSettingWindow : UIPopupWindow
{
    public const string SwitchSound = "set_ui_switch";

    public Toggle? toggleSound;
    public Toggle? toggleMusic;
    public GameObject? transFormSoundOn;
    public GameObject? transFormSoundOff;
    public GameObject? transFormMusicOn;
    public GameObject? transFormMusicOff;
    public Button? btnClose;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        toggleSound = UiParts.Get<Toggle>(Transform, "Panel/Sound/toggleSound");
        toggleMusic = UiParts.Get<Toggle>(Transform, "Panel/Music/toggleMusic");
        transFormSoundOn = UiParts.Object(Transform, "Panel/Sound/toggleSound/On");
        transFormSoundOff = UiParts.Object(Transform, "Panel/Sound/toggleSound/Off");
        transFormMusicOn = UiParts.Object(Transform, "Panel/Music/toggleMusic/On");
        transFormMusicOff = UiParts.Object(Transform, "Panel/Music/toggleMusic/Off");
        btnClose = UiParts.Get<Button>(Transform, "Panel/btnClose");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        toggleSound?.OnValueChanged.AddListener(onClickSound);
        toggleMusic?.OnValueChanged.AddListener(onClickMusic);
        btnClose?.OnClick.AddListener(onClickClose);
    }

    /// <summary>
    /// Undoes OnAddListener with the same method groups, so a handler added there needs its
    /// counterpart here.
    /// </summary>
    public override void OnRemoveListener()
    {
        toggleSound?.OnValueChanged.RemoveListener(onClickSound);
        toggleMusic?.OnValueChanged.RemoveListener(onClickMusic);
        btnClose?.OnClick.RemoveListener(onClickClose);
        base.OnRemoveListener();
    }

    /// <summary>The switches as the audio manager has them.</summary>
    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        // Set without notifying, or filling the window would run onClickMusic and onClickSound,
        // playing the switch sound and writing the settings back. As no handler runs, the pictures
        // are refreshed by hand below. Without an audio manager both switches show as on.
        toggleMusic?.SetIsOnWithoutNotify(App.AudioMgr?.OpenedMusic ?? true);
        toggleSound?.SetIsOnWithoutNotify(App.AudioMgr?.OpenedEffect ?? true);
        updateMusicToggle();
        updateSoundToggle();
    }

    public void updateMusicToggle() => ShowPair(toggleMusic, transFormMusicOn, transFormMusicOff);

    public void updateSoundToggle() => ShowPair(toggleSound, transFormSoundOn, transFormSoundOff);

    // The click sounds before the change: switching effects on is silent, switching them off still sounds.
    public void onClickSound(bool isOn)
    {
        Log.Info("onClickSound isOn:" + isOn);
        App.AudioMgr?.PlaySound(SwitchSound);
        App.AudioMgr?.SetSoundEnable(isOn);
        updateSoundToggle();
    }

    /// <summary>
    /// The pictures are drawn from the toggle and not from isOn, so the toggle must already hold
    /// its new value when this runs.
    /// </summary>
    public void onClickMusic(bool isOn)
    {
        App.AudioMgr?.PlaySound(SwitchSound);
        App.AudioMgr?.SetMusicEnable(isOn);
        updateMusicToggle();
    }

    public void onClickClose() => HideBack();

    /// <summary>
    /// Hides both pictures before showing one, so the two are not left on together. A missing
    /// toggle counts as off and shows the Off picture.
    /// </summary>
    private static void ShowPair(Toggle? toggle, GameObject? on, GameObject? off)
    {
        UiParts.SetActive(on, false);
        UiParts.SetActive(off, false);
        UiParts.SetActive(toggle?.IsOn == true ? on : off, true);
    }
}
