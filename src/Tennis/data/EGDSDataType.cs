/// <summary>The two kinds of game-data table.</summary>
public enum EGDSDataType
{
    /// <summary>One object whose fields are set from name/value rows.</summary>
    Obj = 0,

    /// <summary>A list of rows of one row type.</summary>
    Array = 1,
}
