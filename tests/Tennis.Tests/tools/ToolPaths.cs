namespace Tennis.Tests.tools;

/// <summary>Where the solution's build put a project's assembly, for tests that start it as its own process.</summary>
internal static class ToolPaths
{
    /// <param name="project">The project's folder below the repository root, such as "tools/MatchRun".</param>
    public static string Dll(string project, string assembly)
    {
        // The tests run from tests/Tennis.Tests/bin/<configuration>/<framework>/; the solution builds every project the same way.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        DirectoryInfo? root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tennis.slnx")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, project, "bin", configuration, framework, assembly + ".dll");
        Assert.True(File.Exists(dll), dll);
        return dll;
    }
}
