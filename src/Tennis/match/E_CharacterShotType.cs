/// <summary>Shot types, in the row order of the "charactershot" table.</summary>
public enum E_CharacterShotType
{
    Flat = 0,
    FlatLow = 1,
    FlatHigh = 2,
    Drop = 3,
    DropLow = 4,
    SideSpin = 5,
    Chop = 6,
    DeferssiveLab = 7,
    DeferssiveLabLow = 8,
    Smash = 9,
    ForcedShot = 10,
    Volley = 11,
    VolleyLow = 12,
    VolleyHigh = 13,
    FlatClose = 14,
    FlatForward = 15,
    BodyShot = 16,
    FlatBackward = 17,
    Serve = 18,
}
