/*
 * Forwards login, logout, permission and user info calls to the inherited Java caller object.
 * Requests carry a context string and return nothing here, while the user info and login status
 * are read back directly.
 */
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The login service on the Java side; the social operations do not reach Java.</summary>
public class AndroidLoginProvider : AndroidServiceProvider, IUserLogin
{
    public AndroidLoginProvider(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    /// <summary>Null for an empty or unreadable answer.</summary>
    public UserInfo? GetUserInfo() => PluginJson.TryFromJson<UserInfo>(m_Caller.Call<string>("Plugin_getUserInfo"));

    public int GetUserLoginStatus() => m_Caller.Call<int>("Plugin_getUserLoginStatus");

    /// <summary>
    /// The Java method takes the permissions first and the context last, the reverse of this
    /// signature; ChangePermission does the same.
    /// </summary>
    public void Login(string context, int[] allPermission) => m_Caller.Call("Plugin_login", allPermission, context);

    public void RefreshUserInfo(string context) => m_Caller.Call("Plugin_refreshUserInfo", context);

    public void ChangePermission(string context, int[] allPermission) => m_Caller.Call("Plugin_changePermission", allPermission, context);

    public void Logout(string context) => m_Caller.Call("Plugin_logout", context);

    /// <summary>
    /// Makes no Java call and answers an empty string for any user and size; the friend and sharing
    /// methods below do nothing.
    /// </summary>
    public string GetAvatarURL(string userId, int preferedWidth, int preferedHeight) => "";

    public void GetInvitableFriends(string context)
    {
    }

    public void GetGameFriends(string context)
    {
    }

    public void SendMessageToFriends(PARAMSendSocialMessage message, string context)
    {
    }

    public void ShareFeed(PARAMShareFeed param, string context)
    {
    }
}
