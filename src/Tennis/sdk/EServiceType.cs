namespace Orvane;

/// <summary>Three of the service types again; all code uses the integer types of <see cref="Constants"/>.</summary>
public enum EServiceType
{
    OSUtility = 1,
    IAP = 2,
    UserLogin = 3,
}
