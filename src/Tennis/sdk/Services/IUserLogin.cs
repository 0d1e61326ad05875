/*
 * Declares login, permission and friend calls that return nothing and take a context string, since
 * their outcome comes later; the user info, login status and avatar address are returned directly.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Login and social services; results come as messages 1 to 4.</summary>
public interface IUserLogin : IServiceProvider
{
    /// <summary>
    /// May be null, so check before reading its fields.
    /// </summary>
    UserInfo? GetUserInfo();

    int GetUserLoginStatus();

    void Login(string context, int[] allPermission);

    void RefreshUserInfo(string context);

    void ChangePermission(string context, int[] allPermission);

    void Logout(string context);

    string GetAvatarURL(string userId, int preferedWidth, int preferedHeight);

    void GetInvitableFriends(string context);

    void GetGameFriends(string context);

    void SendMessageToFriends(PARAMSendSocialMessage message, string context);

    void ShareFeed(PARAMShareFeed param, string context);
}
