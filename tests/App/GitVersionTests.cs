/*
 * Checks how the build turns git history into a version by running the real targets file through
 * MSBuild in throwaway folders. NewRepository makes a repository with one commit, AddProject puts
 * the targets file and a minimal project in its desktop folder, and VersionOf runs the target
 * there and returns the property it set. Git and MSBuild both go through Process, which fails the
 * test on a non-zero exit. Cases that need git pass without checking when it isn't installed.
 */
using System.Diagnostics;
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.App;

/// <summary>
/// The build's version comes from the git history (desktop/GitVersion.targets): each case builds a small history in
/// a temporary repository and asks the target what version it makes of it.
/// </summary>
public class GitVersionTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The pattern accepts, for example, "1.2.4-dev.2+g0123456789" but not "01.2.0", since a number
    /// may not have a leading zero. Version must be the same text without the "+" part.
    /// </summary>
    [Fact]
    public void TheGameCarriesItsVersionInTheShapeTheBuildGaveIt()
    {
        // What --version prints and the log's first line carry; the window's title has it without the commit.
        Assert.Matches(@"^(0|[1-9]\d*)\.(0|[1-9]\d*)\.(0|[1-9]\d*)(-[0-9A-Za-z.-]+)?(\+g[0-9a-f]{10})?$", Program.FullVersion);
        Assert.DoesNotContain('+', Program.Version);
        Assert.StartsWith(Program.Version, Program.FullVersion);
    }

    /// <summary>
    /// NewRepository has already made one commit, so two more give dev.3 when there is no tag.
    /// After v1.2.3 only the two later commits count, and the patch goes up by one: 1.2.4-dev.2.
    /// </summary>
    public static TheoryData<string, string[][], string> Histories => new()
    {
        // what, the git commands after a first commit (each "commit" is an empty commit), the version made of it
        { "no tag yet: the commits counted", [["commit"], ["commit"]], "0.1.0-dev.3+g{sha}" },
        { "at a release tag", [["commit"], ["tag", "v1.2.3"]], "1.2.3+g{sha}" },
        { "after a release tag: the next patch's pre-release", [["tag", "v1.2.3"], ["commit"], ["commit"]], "1.2.4-dev.2+g{sha}" },
        { "after a pre-release tag: counted on", [["tag", "v2.0.0-beta.1"], ["commit"]], "2.0.0-beta.1.1+g{sha}" },
        { "a tag of another shape is passed over", [["tag", "v1.2"], ["commit"]], "0.1.0-dev.2+g{sha}" },
        { "a tag that would be a command is passed over, never run", [["tag", "v1.0.0;touch${IFS}ran"]], "0.1.0-dev.1+g{sha}" },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void AHistoryGivesItsVersion(string what, string[][] commands, string expected)
    {
        _ = what;
        if (!HasGit()) return;
        var repo = NewRepository("repo");
        // The word "commit" stands for the full CommitArgs; any other row goes to git as written.
        foreach (var command in commands) Git(repo, command[0] == "commit" ? CommitArgs : command);

        Assert.Equal(expected.Replace("{sha}", Git(repo, "rev-parse", "--short=10", "HEAD").Trim()), VersionOf(repo));
        // If a shell ran the tag's text, ${IFS} would expand to white space and "touch" would
        // create this file in the folder where MSBuild works.
        Assert.False(File.Exists(Path.Combine(repo, "desktop", "ran")));
    }

    [Fact]
    public void WithoutItsHistoryTheVersionIsUnknown()
    {
        var plain = _folder.PathOf("plain");
        AddProject(plain);
        Assert.Equal("0.0.0-unknown", VersionOf(plain));

        if (!HasGit()) return;
        // A shallow clone counts its commits wrong: unknown, with the commit it was built from.
        var repo = NewRepository("full");
        // With a second commit in the source, a clone of depth 1 really lacks history.
        Git(repo, CommitArgs);
        var shallow = _folder.PathOf("shallow");
        // Git ignores --depth when it clones from a plain local path, so the source is given as a
        // file URI.
        Git(_folder.Root, "clone", "-q", "--depth", "1", new Uri(repo).AbsoluteUri, shallow);
        // The project files were never committed, so the clone doesn't have them and needs its
        // own.
        AddProject(shallow);
        Assert.Equal($"0.0.0-unknown+g{Git(shallow, "rev-parse", "--short=10", "HEAD").Trim()}", VersionOf(shallow));
    }

    /// <summary>
    /// "3.1" lacks its third number, and the last row carries MSBuild property syntax and angle
    /// brackets; both must give the unknown version rather than be passed on.
    /// </summary>
    [Theory]
    [InlineData("3.1.4", "3.1.4")]
    [InlineData("3.1.4-rc.2+build.7", "3.1.4-rc.2+build.7")]
    [InlineData("3.1", "0.0.0-unknown")]
    [InlineData("1.0.0+$(Oops)<x>", "0.0.0-unknown")]
    public void AVersionGivenToTheBuildIsTakenOnlyInTheRightShape(string given, string expected)
    {
        var plain = _folder.PathOf("given");
        AddProject(plain);
        Assert.Equal(expected, VersionOf(plain, $"-p:TalvorinVersion={given}"));
    }

    /// <summary>
    /// The identity is given on the command line so that commits work on a machine with no git user
    /// set up, and signing is off so that no key is asked for. --allow-empty lets a commit be made
    /// without files.
    /// </summary>
    private static readonly string[] CommitArgs = ["-c", "user.name=Test", "-c", "user.email=test@example.com", "-c", "commit.gpgSign=false", "commit", "-q", "--allow-empty", "-m", "a step"];

    private string NewRepository(string name)
    {
        var repo = _folder.PathOf(name);
        Directory.CreateDirectory(repo);
        Git(repo, "init", "-q");
        Git(repo, CommitArgs);
        AddProject(repo);
        return repo;
    }

    /// <summary>The version target in a desktop/ folder, with a project of nothing else around it.</summary>
    private static void AddProject(string root)
    {
        var desktop = Path.Combine(root, "desktop");
        Directory.CreateDirectory(desktop);
        File.Copy(Path.Combine(Checkout(), "desktop", "GitVersion.targets"), Path.Combine(desktop, "GitVersion.targets"));
        // VersionPrefix supplies the 0.1.0 expected where no usable tag exists. The project
        // imports no SDK, so it declares GetAssemblyVersion itself, as an empty target.
        File.WriteAllText(Path.Combine(desktop, "v.proj"), """
            <Project>
              <PropertyGroup><VersionPrefix>0.1.0</VersionPrefix></PropertyGroup>
              <Import Project="GitVersion.targets" />
              <Target Name="GetAssemblyVersion" />
            </Project>
            """);
    }

    /// <summary>
    /// -getProperty prints the property's value after the target has run, so the trimmed output is
    /// the version alone. Without node reuse, no build process stays behind holding the temporary
    /// folder.
    /// </summary>
    private static string VersionOf(string root, params string[] extra) =>
        Process(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(root, "desktop"),
            ["msbuild", "v.proj", "-nologo", "-nodeReuse:false", "-t:TalvorinGitVersion", "-getProperty:TalvorinVersion", .. extra]).Trim();

    private static string Checkout()
    {
        // Climbs from the test binaries until a folder holds Talvorin.slnx; reaching the root
        // without one is an error.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Talvorin.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the tests run outside the game's checkout");
    }

    private static bool HasGit()
    {
        try
        {
            // A missing executable makes the start throw Win32Exception, which is caught below. A
            // git that starts but exits with an error fails the assertion in Process instead.
            Process("git", Path.GetTempPath(), ["--version"]);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Git(string cwd, params string[] args) => Process("git", cwd, args);

    private static string Process(string file, string cwd, string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Nothing of the repository the tests run in (a hook's GIT_DIR) or of the test run's build may leak in.
        foreach (var name in new[] { "GIT_DIR", "GIT_WORK_TREE", "GIT_INDEX_FILE", "MSBuildExtensionsPath", "MSBUILD_EXE_PATH", "MSBuildSDKsPath" }) start.Environment.Remove(name);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Stderr is read in the background while stdout is read to its end, so neither pipe can
        // fill and stall the child.
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)}: {output}{stderr.Result}");
        return output;
    }
}
