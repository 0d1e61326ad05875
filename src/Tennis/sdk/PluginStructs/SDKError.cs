namespace Orvane.PluginStructs;

/// <summary>The outcome of a plugin operation; an absent error or code 0 is a success.</summary>
public class SDKError
{
    public int err;
    public int channelErrno;
    public string? errmsg;

    public SDKError()
    {
    }

    public SDKError(int err, int channelErrno, string? errmsg)
    {
        this.err = err;
        this.channelErrno = channelErrno;
        this.errmsg = errmsg;
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[SDKPluginError err({0}), channelErrno({1}), errmsg({2})]", err, channelErrno, errmsg);
}
