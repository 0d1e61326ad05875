/*
 * Presents the login members that pass the group's filter as a single IUserLogin. User info and
 * login status come from the first passing member, so under the same filter and members both
 * describe the same provider. Login, logout and the social commands go to every passing member,
 * with the caller's context text handed along.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The login group.</summary>
public class GroupUserLogin : GroupServiceProvider, IUserLogin
{
    public virtual UserInfo? GetUserInfo()
    {
        foreach (IUserLogin m in Passing<IUserLogin>())
        {
            // The first member's answer is final even when it is null; others are not tried.
            return m.GetUserInfo();
        }
        return null;
    }

    public virtual int GetUserLoginStatus()
    {
        foreach (IUserLogin m in Passing<IUserLogin>())
        {
            return m.GetUserLoginStatus();
        }
        // Reached when no member passes the filter, so a caller cannot tell this from a member
        // that itself reports unknown.
        return Constants.kLoginStatusUnknown;
    }

    public virtual void Login(string context, int[] allPermission) => ForEachPassing<IUserLogin>(m => m.Login(context, allPermission));

    public virtual void RefreshUserInfo(string context) => ForEachPassing<IUserLogin>(m => m.RefreshUserInfo(context));

    public virtual void ChangePermission(string context, int[] allPermission) => ForEachPassing<IUserLogin>(m => m.ChangePermission(context, allPermission));

    public virtual void Logout(string context) => ForEachPassing<IUserLogin>(m => m.Logout(context));

    /// <summary>
    /// Here an empty answer does move on to the next member, unlike the two queries above; the user
    /// id and the preferred size go to each one unchanged.
    /// </summary>
    public virtual string GetAvatarURL(string userId, int preferedWidth, int preferedHeight)
    {
        foreach (IUserLogin m in Passing<IUserLogin>())
        {
            string v = m.GetAvatarURL(userId, preferedWidth, preferedHeight);
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return "";
    }

    public virtual void GetInvitableFriends(string context) => ForEachPassing<IUserLogin>(m => m.GetInvitableFriends(context));

    public virtual void GetGameFriends(string context) => ForEachPassing<IUserLogin>(m => m.GetGameFriends(context));

    public virtual void SendMessageToFriends(PARAMSendSocialMessage message, string context) => ForEachPassing<IUserLogin>(m => m.SendMessageToFriends(message, context));

    public virtual void ShareFeed(PARAMShareFeed param, string context) => ForEachPassing<IUserLogin>(m => m.ShareFeed(param, context));
}
