/// <summary>Platform code sent at login.</summary>
public enum EPlatform
{
    IOS = 0,
    Facebook = 1,
    Amazon = 2,
    Google = 3,
    Wp8 = 4,
    Editor = 5,
}
