/// <summary>A popup's open and close transition.</summary>
public enum EWindowActionType
{
    ENone = 0,
    ECenterScale = 1,
    EDownCenter = 2,
    ETopCenter = 3,
    ELeftCenter = 4,
    ERightCenter = 5,
    EAnimation = 6,
}
