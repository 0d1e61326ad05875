/*
 * Keeps one shot object per shot type in a shared dictionary and turns a player's input into one
 * of them. InitShotTemplates has to run first, since GetShot indexes the dictionary directly and
 * throws for a missing key. GenerateShot then picks the type from the swipe and spin, and GetShot
 * binds that type's object to the character and aim.
 */
namespace Tennis;

/// <summary>The registry of one shared shot object per type, rebuilt at the start of every match.</summary>
public static class ShotFactory
{
    public static Dictionary<E_CharacterShotType, BaseShot> m_Shots = new();

    /// <summary>Replaces every shot object with a new one made from the current tables.</summary>
    public static void InitShotTemplates()
    {
        // Swaps in a fresh dictionary, so a shot obtained before this call is no longer the one
        // GetShot returns.
        m_Shots = new Dictionary<E_CharacterShotType, BaseShot>();
        // The bound is inclusive and Serve is the last key made; a type numbered above it would
        // have no entry.
        for (int i = 0; i <= (int)E_CharacterShotType.Serve; i++)
        {
            var type = (E_CharacterShotType)i;
            BaseShot shot = type switch
            {
                E_CharacterShotType.Flat or E_CharacterShotType.FlatLow or E_CharacterShotType.FlatHigh => new FlatShot(type),
                E_CharacterShotType.Drop or E_CharacterShotType.DropLow => new DropShot(type),
                E_CharacterShotType.SideSpin => new SideSpinShot(type),
                E_CharacterShotType.Chop => new SliceShot(type),
                E_CharacterShotType.DeferssiveLab or E_CharacterShotType.DeferssiveLabLow => new LobShot(type),
                E_CharacterShotType.Smash => new SmashShot(type),
                E_CharacterShotType.Volley or E_CharacterShotType.VolleyLow or E_CharacterShotType.VolleyHigh => new VolleyShot(type),
                E_CharacterShotType.Serve => new ServeShot(),
                _ => new ForcedShot(type),
            };
            m_Shots.Add(type, shot);
        }
    }

    /// <summary>The shared object of the type, bound to the character and the input's aim.</summary>
    public static BaseShot GetShot(Character character, E_CharacterShotType shotType, InputCommand.E_TYPE inputType)
    {
        // The same object serves both players: a later request for this type rebinds it, so use
        // the result before asking again.
        BaseShot shot = m_Shots[shotType];
        shot.BindParam(character, GetDirectionByInput(inputType));
        return shot;
    }

    public static ShotDirection GetDirectionByInput(InputCommand.E_TYPE inputType) => inputType switch
    {
        InputCommand.E_TYPE.E_SWIPE_Right or InputCommand.E_TYPE.E_SWIPE_DownRight or InputCommand.E_TYPE.E_SWIPE_UpRight => ShotDirection.Right,
        InputCommand.E_TYPE.E_SWIPE_Left or InputCommand.E_TYPE.E_SWIPE_DownLeft or InputCommand.E_TYPE.E_SWIPE_UpLeft => ShotDirection.Left,
        _ => ShotDirection.Mid,
    };

    /// <summary>
    /// Up swipes are tested first, so they give a lob whatever the spin. A left swipe gives
    /// SideSpin with spin 1 and Flat with spin 0; a down-left swipe gives Chop and Drop.
    /// </summary>
    public static E_CharacterShotType GetShotTypeByInput(InputCommand.E_TYPE inputType, int spinType)
    {
        bool normal = inputType is InputCommand.E_TYPE.E_TOUCH or InputCommand.E_TYPE.E_SWIPE_Right or InputCommand.E_TYPE.E_SWIPE_Left;
        if (inputType is InputCommand.E_TYPE.E_SWIPE_Up or InputCommand.E_TYPE.E_SWIPE_UpRight or InputCommand.E_TYPE.E_SWIPE_UpLeft)
        {
            return E_CharacterShotType.DeferssiveLab;
        }
        if (spinType != 0)
        {
            return normal ? E_CharacterShotType.SideSpin : E_CharacterShotType.Chop;
        }
        return normal ? E_CharacterShotType.Flat : E_CharacterShotType.Drop;
    }

    public static BaseShot GenerateShot(Character character, InputCommand.E_TYPE inputType, int spinType) =>
        GetShot(character, GetShotTypeByInput(inputType, spinType), inputType);
}
