/*
 * Builds the game project in Release with the dotnet command line into a fresh temporary folder,
 * then reads the type names straight from the metadata of the built Tennis.dll without loading it.
 * The developer-only names must not be among them. The same names are then looked up in the
 * assembly the tests run on. The repository root is found by walking up from the test binaries, so
 * the SDK and the source tree must be at hand.
 */
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tennis.Tests.devtools;

/// <summary>The Release build of the game carries none of the developer tools that only development builds may have.</summary>
public sealed class ReleaseBuildTests
{
    private static readonly string[] DevelopmentOnly = { "UIPopupDebugWindow", "UIGameDebugWindow", "DebugShowFPS", "FpsSampler" };

    [Fact]
    public void A_release_build_has_no_developer_console_type()
    {
        string repo = RepoRoot();
        string output = Path.Combine(Path.GetTempPath(), "tennis-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet", new[] { "build", Path.Combine(repo, "src", "Tennis", "Tennis.csproj"), "-c", "Release", "-nologo", "-v", "quiet", "-o", output })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using Process build = Process.Start(start)!;
            string log = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
            build.WaitForExit();
            Assert.True(build.ExitCode == 0, "the Release build failed:\n" + log);

            using var stream = File.OpenRead(Path.Combine(output, "Tennis.dll"));
            using var pe = new PEReader(stream);
            MetadataReader md = pe.GetMetadataReader();
            // Metadata names come without their namespace, so simple names are compared here,
            // while the reflection lookup below has to add "Tennis.".
            string[] types = md.TypeDefinitions.Select(h => md.GetString(md.GetTypeDefinition(h).Name)).ToArray();
            // A type that must be there shows that the names were really read; with an empty list
            // the next check would pass for nothing.
            Assert.Contains("UIMainWindow", types);
            Assert.Empty(types.Intersect(DevelopmentOnly));
            // The Debug build the tests run on has them, so the check above looks at the right names.
            Assert.All(DevelopmentOnly, n => Assert.NotNull(typeof(App).Assembly.GetType("Tennis." + n)));
        }
        finally
        {
            // A build that failed before creating the folder makes Delete throw
            // DirectoryNotFoundException, an IOException, which must not replace the test's own
            // failure.
            try
            {
                Directory.Delete(output, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tennis.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
