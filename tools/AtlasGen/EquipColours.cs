namespace AtlasGen;

/// <summary>
/// The colour family of each equipment model number 1..8, main and accent as 0xRRGGBB. The card icons are painted
/// in them, and ArtGen (which links this file) builds the racket models from them, so a worn racket looks like its card.
/// </summary>
public static class EquipColours
{
    public static readonly int[] Primary = { 0x2f7de1, 0xe2452f, 0x27b36a, 0xf2b51c, 0x8e44d6, 0x1fb5c4, 0xe8589a, 0x34495e };
    public static readonly int[] Accent = { 0xffffff, 0xffd44d, 0xffffff, 0x2b2b2b, 0xffd44d, 0xffffff, 0xffffff, 0xff9f1c };
}
