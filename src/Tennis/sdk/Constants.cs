/*
 * Shared constants that let the SDK's classes agree on codes, separators and names. The groups
 * reuse the same small integers, so a value has meaning only within its group: 1 is
 * kOSUtilService, kErrorHasInProgress and kAdsTypeInterstitial alike. Since they are const, the
 * compiler copies the values into the assemblies that use them, and changing one means rebuilding
 * those too.
 */
namespace Orvane;

/// <summary>The SDK's numeric vocabulary: service types, error codes, message types and the rest.</summary>
public static class Constants
{
    // Service types; 0 is the general service that every plugin belongs to.
    public const int kUnknownService = 0;
    public const int kOSUtilService = 1;
    public const int kPayService = 2;
    public const int kUserLoginService = 3;
    public const int kAdsService = 4;
    public const int kDataStatService = 5;
    public const int kLogService = 6;

    /// <summary>
    /// IAPCenter treats a missing SDKError and this code alike as success, so a failure code must
    /// not be zero.
    /// </summary>
    public const int kErrorSuccess = 0;
    public const int kErrorHasInProgress = 1;
    public const int kErrorNetworkError = 2;
    /// <summary>
    /// IAPCenter ends the purchase as UserCanceled for this code and stores no error on the
    /// session.
    /// </summary>
    public const int kErrorUserCanceled = 3;
    public const int kErrorParameterError = 4;
    public const int kErrorUnknown = 5;
    /// <summary>
    /// Also raised on the managed side, when a payment answer reports success but carries no
    /// payment record.
    /// </summary>
    public const int kErrorPluginMalformed = 6;
    public const int kErrorNotSupported = 7;
    public const int kErrorChannelError = 8;
    public const int kErrorNotInitialize = 9;
    public const int kErrorNotLogin = 10;
    public const int kErrorTokenExpired = 11;
    public const int kErrorTargetNotFound = 12;
    /// <summary>
    /// For a payment this is not a failure: IAPCenter moves the session to ChannelPending, and a
    /// later answer with the same context can still turn it into UserPurchased.
    /// </summary>
    public const int kErrorDelayed = 13;
    public const int kErrorNotReady = 14;

    /// <summary>
    /// Zero is a definite status in this group, so an unset int reads as not logged in; the unknown
    /// status is 3.
    /// </summary>
    public const int kLoginStatusNotLogin = 0;
    public const int kLoginStatusGuestLogin = 1;
    public const int kLoginStatusUserLogin = 2;
    public const int kLoginStatusUnknown = 3;

    public const int kUserPermissionLoginToken = 1;
    public const int kUserPermissionBasicInfo = 2;
    public const int kUserPermissionPublish = 3;
    public const int kUserPermissionFriendList = 4;

    /// <summary>
    /// Numbering starts at 1, so an unset int matches none of these, not even the unknown type.
    /// </summary>
    public const int kProductTypeSubscript = 1;
    public const int kProductTypeConsume = 2;
    public const int kProductTypeUnknown = 3;

    /// <summary>Separates the fields of a struct string.</summary>
    public const char kStructDelimiter = (char)0x01;

    /// <summary>Separates the parts of a message from the host side.</summary>
    public const char kHostMessageDelimiter = (char)0x02;

    public const string kMessageReceiverName = "__PLUGIN_RECEIVER__";
    public const string kMessageReceiverMethod = "OnPluginMessage";

    public const int kMessageTypeLoginOver = 1;
    public const int kMessageTypeLogoutOver = 2;
    public const int kMessageTypeRefreshUserInfoOver = 3;
    public const int kMessageTypeChangePermissionOver = 4;
    public const int kMessageTypePayOver = 5;
    public const int kMessageTypeRestoreOver = 6;
    public const int kMessageTypeConsumeOver = 7;
    public const int kMessageTypeGetUnfinishedOver = 8;
    public const int kMessageTypeGetProductListOver = 9;
    public const int kMessageTypeAdsLoaded = 10;
    public const int kMessageTypeAdsWatched = 11;
    public const int kMessageTypeAdsPlayFinished = 12;
    public const int kMessageTypeAdsAvailabilityChanged = 13;
    public const int kMessageTypeNetworkStatusChanged = 14;

    /// <summary>
    /// The types run from 0 to 5 without a gap, so an array of kAdsTypeCount elements can be
    /// indexed by type. A new type must take the next number and raise the count with it.
    /// </summary>
    public const int kAdsTypeUnknown = 0;
    public const int kAdsTypeInterstitial = 1;
    public const int kAdsTypeRewardVideo = 2;
    public const int kAdsTypeCrossPromotion = 3;
    public const int kAdsTypeBanner = 4;
    public const int kAdsTypeOfferWall = 5;

    /// <summary>The number of ad types, not a type.</summary>
    public const int kAdsTypeCount = 6;

    public const string kEventTypePurchase = "inAppPurchase";
    public const string kEventTypeLogin = "login";
    public const string kEventTypeLaunch = "launchApp";

    public const int kUrgentLevelCrash = 1;
    public const int kUrgentLevelError = 2;
    public const int kUrgentLevelWarning = 3;
    public const int kUrgentLevelDefect = 4;

    /// <summary>
    /// Here zero is the unknown status, so an unset int does not claim that the network is missing.
    /// </summary>
    public const int kNetworkStatusUnknown = 0;
    public const int kNetworkStatusNoNetwork = 1;
    public const int kNetworkStatusCellular = 2;
    public const int kNetworkStatusWifi = 3;

    public const int kSocialPrivacyEveryone = 1;
    public const int kSocialPrivacyFriendOnly = 2;
    public const int kSocialPrivacyMeOnly = 3;
}
