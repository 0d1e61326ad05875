/// <summary>Sprite names the screens share; {0} is a chest quality.</summary>
public static class UISpriteConst
{
    public const string SPRITE_BOX_EMPTY = "box_no_more";
    public const string SPRITE_BOX_NOMAL = "box_background";
    public const string SPRITE_ITEM_UPGRADE = "equip_property_green";
    public const string SPRITE_ITEM_NORMAL = "equip_property_yellow";
    public const string SPRITE_BOX_ICON = "chest0{0}";
    public const string SPRITE_BOX_OPEN_ICON = "chest0{0}open";
}
