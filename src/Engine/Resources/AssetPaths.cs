namespace Engine.Resources;

/// <summary>Checks of the relative paths and names that address assets, so no name can reach outside its folder.</summary>
public static class AssetPaths
{
    /// <summary>True for a relative '/'-separated path without empty, "." or ".." segments.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0') || path.StartsWith('/'))
        {
            return false;
        }
        foreach (string seg in path.Split('/'))
        {
            if (seg.Length == 0 || seg == "." || seg == "..")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The absolute path of a file named by an asset, inside the asset's own folder.</summary>
    public static string ResolveCompanion(string directory, string relative)
    {
        if (!IsSafeRelative(relative))
        {
            throw new Json.JsonRecordException("\"" + relative + "\" is not a plain relative file name");
        }
        return Path.Combine(directory, relative.Replace('/', Path.DirectorySeparatorChar));
    }
}
