/*
 * Passes login, sharing and friend results on to subscribers. Each event stores its handlers in a
 * private field changed through DelegateSwap, and the Process method of the same name invokes that
 * field. Arguments keep their order all the way through, context before plugin id, unlike in the
 * payment dispatcher, where the two are swapped. Handlers run synchronously inside the Process
 * call, and a result without subscribers is dropped rather than kept for later.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Login results; the login events take the context first, then the plugin id.</summary>
public class UserLoginDispatcher
{
    /// <summary>
    /// Subscriptions are held per instance, so a handler added here hears only what is raised on
    /// this object.
    /// </summary>
    private static readonly UserLoginDispatcher s_Instance = new();

    /// <summary>
    /// Context and plugin id are both strings; a handler copied from the payment events compiles
    /// only after other changes, but its two ids would still be reversed.
    /// </summary>
    public delegate void ResultCallback(string context, string pluginId, SDKError? error);

    /// <summary>
    /// The error comes before the list, and either may be null, so handlers should check both.
    /// </summary>
    public delegate void FriendListCallback(string context, string pluginId, SDKError? error, FriendInfoList? list);

    /// <summary>
    /// Carries an array of friend ids instead of a single success flag, so one call can report
    /// several friends.
    /// </summary>
    public delegate void FriendOperationCallback(string context, string pluginId, SDKError? error, string[]? successFriendIds);

    /// <summary>
    /// Null until the first handler is added, which is why the Process methods use a
    /// null-conditional call.
    /// </summary>
    private ResultCallback? m_onLoginOver;
    private ResultCallback? m_onLogoutOver;
    private ResultCallback? m_onRefreshUserInfoOver;
    private ResultCallback? m_onChangePermissionOver;
    private ResultCallback? m_onShareFeed;
    private FriendListCallback? m_onGetInvitableFriends;
    private FriendListCallback? m_onGetGameFriends;
    private FriendOperationCallback? m_onSendMessageToFriend;

    /// <summary>A process-wide instance the game does not use; results go to the SDK's own dispatcher.</summary>
    public static UserLoginDispatcher GetInstance() => s_Instance;

    public event ResultCallback? onLoginOver
    {
        // The field is passed by ref so that the changed delegate replaces the old one; true adds
        // and false removes.
        add => DelegateSwap.Change(ref m_onLoginOver, value, true);
        remove => DelegateSwap.Change(ref m_onLoginOver, value, false);
    }

    public event ResultCallback? onLogoutOver
    {
        add => DelegateSwap.Change(ref m_onLogoutOver, value, true);
        remove => DelegateSwap.Change(ref m_onLogoutOver, value, false);
    }

    public event ResultCallback? onRefreshUserInfoOver
    {
        add => DelegateSwap.Change(ref m_onRefreshUserInfoOver, value, true);
        remove => DelegateSwap.Change(ref m_onRefreshUserInfoOver, value, false);
    }

    public event ResultCallback? onChangePermissionOver
    {
        add => DelegateSwap.Change(ref m_onChangePermissionOver, value, true);
        remove => DelegateSwap.Change(ref m_onChangePermissionOver, value, false);
    }

    public event ResultCallback? onShareFeed
    {
        add => DelegateSwap.Change(ref m_onShareFeed, value, true);
        remove => DelegateSwap.Change(ref m_onShareFeed, value, false);
    }

    public event FriendListCallback? onGetInvitableFriends
    {
        add => DelegateSwap.Change(ref m_onGetInvitableFriends, value, true);
        remove => DelegateSwap.Change(ref m_onGetInvitableFriends, value, false);
    }

    public event FriendListCallback? onGetGameFriends
    {
        add => DelegateSwap.Change(ref m_onGetGameFriends, value, true);
        remove => DelegateSwap.Change(ref m_onGetGameFriends, value, false);
    }

    public event FriendOperationCallback? onSendMessageToFriend
    {
        add => DelegateSwap.Change(ref m_onSendMessageToFriend, value, true);
        remove => DelegateSwap.Change(ref m_onSendMessageToFriend, value, false);
    }

    /// <summary>
    /// The listener fills context and plugin id from the message header, with "" for absent values,
    /// and passes the error as it is. For example, context "start" and plugin id "p1" reach
    /// handlers as ("start", "p1", error).
    /// </summary>
    public void ProcessLoginOver(string context, string pluginId, SDKError? error) => m_onLoginOver?.Invoke(context, pluginId, error);

    public void ProcessLogoutOver(string context, string pluginId, SDKError? error) => m_onLogoutOver?.Invoke(context, pluginId, error);

    public void ProcessRefreshUserInfoOver(string context, string pluginId, SDKError? error) => m_onRefreshUserInfoOver?.Invoke(context, pluginId, error);

    public void ProcessChangePermissionOver(string context, string pluginId, SDKError? error) => m_onChangePermissionOver?.Invoke(context, pluginId, error);

    public void ProcessShareFeed(string context, string pluginId, SDKError? error) => m_onShareFeed?.Invoke(context, pluginId, error);

    /// <summary>
    /// The list is handed over as given, null included.
    /// </summary>
    public void ProcessGetInvitableFriends(string context, string pluginId, SDKError? error, FriendInfoList? list) => m_onGetInvitableFriends?.Invoke(context, pluginId, error, list);

    public void ProcessGetGameFriends(string context, string pluginId, SDKError? error, FriendInfoList? list) => m_onGetGameFriends?.Invoke(context, pluginId, error, list);

    /// <summary>
    /// The ids reach handlers as their successFriendIds argument.
    /// </summary>
    public void ProcessSendMessageToFriend(string context, string pluginId, SDKError? error, string[]? friendIds) => m_onSendMessageToFriend?.Invoke(context, pluginId, error, friendIds);
}
