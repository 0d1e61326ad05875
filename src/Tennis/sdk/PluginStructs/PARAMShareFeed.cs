/*
 * Plain data passed to IUserLogin.ShareFeed; strings start as null and privacy as 0.
 */
namespace Orvane.PluginStructs;

/// <summary>A feed post.</summary>
public class PARAMShareFeed
{
    public string? link;
    public string? name;
    public string? message;
    public string? caption;
    public string? description;
    public string? picture;
    public int privacy;
}
