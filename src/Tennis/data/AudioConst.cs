/// <summary>Names of the interface sound clips in the bundle "ui/ui_sound".</summary>
public static class AudioConst
{
    /// <summary>
    /// As a const, the value is compiled into each assembly that uses it, so changing a name means
    /// rebuilding those too. A new clip must also be added by hand to All, which lists the
    /// constants one by one.
    /// </summary>
    public const string AUDIO_PLAY_GAME = "play_game";
    public const string AUDIO_MENU_CLOSE = "s_menubutton_back";
    public const string AUDIO_MENU_OK = "s_menubutton_go";
    public const string ADUIO_MATCH_STOP = "s_searchcomplete";
    public const string ADUIO_SETTING_SWITCH = "set_ui_switch";
    public const string AUDIO_SETTING_OPEN = "set_ui";
    public const string AUDIO_SELECT_CENTER = "slide_hover";
    /// <summary>
    /// White and blue cards share this one clip, while purple and GLOD each have their own,
    /// numbered 2 and 3.
    /// </summary>
    public const string AUDIO_CARD_WHITE_BLUE = "s_cardshow1";
    public const string AUDIO_CARD_PURPLE = "s_cardshow2";
    public const string AUDIO_CARD_GLOD = "s_cardshow3";
    /// <summary>
    /// The value is the choose clip; "s_chest_open" belongs to AUDIO_CLICK_OPEN_BOX.
    /// </summary>
    public const string AUDIO_OPEN_BOX = "s_chest_choose";
    public const string AUDIO_CLICK_OPEN_BOX = "s_chest_open";
    public const string AUDIO_BOX_COIN_FLOW = "s_coinsflow";
    public const string AUDIO_BOX_DIAMOND_FLOW = "s_jellyflow";

    /// <summary>Every clip name above.</summary>
    public static readonly string[] All =
    {
        AUDIO_PLAY_GAME, AUDIO_MENU_CLOSE, AUDIO_MENU_OK, ADUIO_MATCH_STOP, ADUIO_SETTING_SWITCH, AUDIO_SETTING_OPEN,
        AUDIO_SELECT_CENTER, AUDIO_CARD_WHITE_BLUE, AUDIO_CARD_PURPLE, AUDIO_CARD_GLOD, AUDIO_OPEN_BOX,
        AUDIO_CLICK_OPEN_BOX, AUDIO_BOX_COIN_FLOW, AUDIO_BOX_DIAMOND_FLOW,
    };
}
