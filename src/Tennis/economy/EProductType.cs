/*
 * Numbers product kinds; 0 and 1 match EReward, where 2 means EQUIP.
 */
namespace Tennis;

public enum EProductType
{
    GOLD = 0,
    DIAMOND = 1,
    TROPHIES = 2,
}
