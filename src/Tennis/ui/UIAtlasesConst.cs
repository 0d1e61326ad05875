/// <summary>Sprite atlas names; an atlas is loaded from the bundle "ui/atlas/" followed by its name.</summary>
public static class UIAtlasesConst
{
    public const string UI_ATLAS_MATCH = "ui_atlas_match";
    public const string UI_ATLAS_MAIN = "ui_atlas_main";
    public const string UI_ATLAS_FTE = "ui_atlas_fte";
    public const string UI_ATLAS_EQUIP = "ui_atlas_equip";
    public const string UI_ATLAS_EQUIP_ICON = "ui_atlas_equip_icon";
    public const string UI_ATLAS_BOX = "ui_atlas_box";
}
