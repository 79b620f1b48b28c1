/*
 * Checks how the content watcher numbers and publishes builds, and what the ordinary build does
 * with a broken script and with its settings. Each test edits a Lua script in the fixture's
 * temporary copy, calls BuildOnce by hand in place of a file event, and looks for the numbered
 * list files in the publish folder. A build's outcome is compared with the status file it
 * published by way of Fields. The argument of BuildOnce is the attempt, which goes up with each
 * try, while the version goes up only when changed sources build well.
 */
using System.Text.Json;
using ContentBuild;
using Shell.Resources;

namespace Shell.Tests.Resources;

/// <summary>The content watcher's builds: each good one a new published version, a broken script never published.</summary>
public sealed class LiveBuildTests : IDisposable
{
    private readonly ContentFixture mContent = new();

    public void Dispose() => mContent.Dispose();

    private string Android => Path.Combine(mContent.Output, "publish", "res", "android");
    private string Script => Path.Combine(mContent.Content, "bundles", "lua", "lua.vessk3d", "ui", "LoginPanel.lua");

    /// <summary>
    /// No version is set here: the watcher picks it. It works on the same folders as the fixture's
    /// own Build, so it carries on from what that build left there.
    /// </summary>
    private ContentWatcher Watcher() => new(new BuildOptions
    {
        ContentFolder = mContent.Content,
        OutputFolder = mContent.Output,
        SettingsFile = Path.Combine(ContentFixture.RepoRoot(), "settings", "deployment.json"),
        Progress = mContent.Progress.Add,
    });

    private LiveBuildStatus PublishedStatus() =>
        LiveBuildStatus.Parse(File.ReadAllText(Path.Combine(mContent.Output, "publish", LiveBuildStatus.RelativePath)))!;

    [Fact]
    public void Each_good_build_is_a_new_version_and_a_script_that_does_not_compile_publishes_nothing()
    {
        mContent.Build(1);
        var watcher = Watcher();

        File.AppendAllText(Script, "\n-- saved once\n");
        var first = watcher.BuildOnce(1);
        Assert.True(first.Succeeded);
        Assert.Equal(2, first.Version); // above build.json's versions
        Assert.Equal(Fields(first), Fields(PublishedStatus()));
        Assert.True(File.Exists(Path.Combine(Android, "files2.txt")));

        // A local without a name is a syntax error in Lua, so the script cannot compile.
        File.AppendAllText(Script, "\nlocal = 1\n");
        var broken = watcher.BuildOnce(2);
        Assert.False(broken.Succeeded);
        // Version 0 in a status means that the attempt published no version.
        Assert.Equal(0, broken.Version);
        var problem = Assert.Single(broken.Problems);
        Assert.Contains("ui/LoginPanel.lua:", problem);
        // The status is published for a failed attempt as well, so its problems can be read there
        // while the file list stays at version 2.
        Assert.Equal(Fields(broken), Fields(PublishedStatus()));
        Assert.False(File.Exists(Path.Combine(Android, "files3.txt")));

        // This leaves one more line break than version 2 was built from, so the source counts as
        // changed and gets a new version.
        File.WriteAllText(Script, File.ReadAllText(Script).Replace("\nlocal = 1\n", "\n"));
        var mended = watcher.BuildOnce(3);
        // The failed attempt used up no number: version 3 follows 2 directly.
        Assert.Equal(3, mended.Version);
        // the published list names the new script bundle, whose file the resource server has
        var entry = FileList.Parse(File.ReadAllText(Path.Combine(Android, "files3.txt"))).Single(e => e.LocalName == "lua/lua.vessk3d");
        Assert.True(File.Exists(Path.Combine(Android, "assetbundle", entry.StoredName)));
    }

    [Fact]
    public void A_save_that_leaves_every_source_as_the_last_published_build_had_it_keeps_its_version()
    {
        mContent.Build(1);
        var watcher = Watcher();
        var original = File.ReadAllText(Script);
        File.AppendAllText(Script, "\n-- saved once\n");
        Assert.Equal(2, watcher.BuildOnce(1).Version);

        // saved again as it is (an editor's save, a checkout): version 2 stays and no new list is published
        File.WriteAllText(Script, File.ReadAllText(Script));
        // The file was written again with equal text, so what counts is the content and not the
        // time of the save.
        var same = watcher.BuildOnce(2);
        Assert.True(same.Succeeded);
        Assert.Equal(2, same.Version);
        Assert.Equal(Fields(same), Fields(PublishedStatus()));
        Assert.False(File.Exists(Path.Combine(Android, "files3.txt")));

        // broken, then mended back to what version 2 was built from
        File.AppendAllText(Script, "\nlocal = 1\n");
        Assert.False(watcher.BuildOnce(3).Succeeded);
        // Written out in full to match version 2's source to the byte; a stray line break would
        // make it a new version.
        File.WriteAllText(Script, original + "\n-- saved once\n");
        Assert.Equal(2, watcher.BuildOnce(4).Version);
        Assert.False(File.Exists(Path.Combine(Android, "files3.txt")));

        // a real change is the next version
        File.WriteAllText(Script, original);
        // This text equals version 1's source, yet it becomes version 3: the comparison is with
        // the last published build, not with older ones.
        Assert.Equal(3, watcher.BuildOnce(5).Version);
        Assert.True(File.Exists(Path.Combine(Android, "files3.txt")));
    }

    [Fact]
    public void A_script_that_does_not_compile_fails_the_ordinary_build_naming_file_and_line()
    {
        File.AppendAllText(Script, "\nif then\n");
        // The ordinary build throws where the watcher returns a failed status, and it must not
        // have written its list by then.
        var e = Assert.Throws<ContentException>(() => mContent.Build(1));
        var problem = Assert.Single(e.Problems);
        Assert.StartsWith(Script + ": ui/LoginPanel.lua:", problem);
        Assert.False(File.Exists(Path.Combine(Android, "files1.txt")));
    }

    [Fact]
    public void The_settings_the_build_writes_carry_the_stand_in_addresses_of_build_json()
    {
        mContent.Build(1);
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(mContent.Output, "deployment.json")))!;
        // Splits at the first equals sign, so a value may hold more of them; lines without one are
        // skipped.
        var env = File.ReadAllLines(Path.Combine(mContent.Output, "standins.env")).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        var account = env["STANDIN_HOST"] + ":" + env["ACCOUNT_PORT"];
        Assert.Equal(env["ACCOUNT_PORT"], values["AccountServicePort"]);
        Assert.Equal(account, values["LarkHost"]);
        Assert.Equal("http://" + account + "/api/test/register.php", values["DevRegisterUrl"]);
        Assert.Equal("http://" + env["STANDIN_HOST"] + ":" + env["VOICE_PORT"], values["VoiceServiceUrl"]);
        // Double braces mark a template; one left over would mean an address that was not filled
        // in.
        Assert.DoesNotContain(values.Values, v => v.Contains("{{", StringComparison.Ordinal));
        // the repository's own file holds only the templates, which a client refuses with the way out
        var template = Shell.Core.DeploymentSettings.Load(Path.Combine(ContentFixture.RepoRoot(), "settings", "deployment.json"));
        var refused = Assert.Throws<KeyNotFoundException>(() => template.Get("LarkHost"));
        Assert.Contains("out/content/deployment.json", refused.Message);
    }

    /// <summary>
    /// An expected attempt of -1 means that Parse must return null. The refused texts lack the
    /// version line, have the two lines in the wrong order, hold no number, or are no status at
    /// all. Lines after the second are the problems, as in the second case with two.
    /// </summary>
    [Theory]
    [InlineData("attempt 4\nversion 9\n", 4, 9, 0)]
    [InlineData("attempt 5\nversion 0\na.lua:1: bad\nb.lua:2: worse\n", 5, 0, 2)]
    [InlineData("attempt 1\n", -1, 0, 0)]
    [InlineData("version 9\nattempt 4\n", -1, 0, 0)]
    [InlineData("attempt x\nversion 1\n", -1, 0, 0)]
    [InlineData("<html>not found</html>", -1, 0, 0)]
    public void A_status_reads_back_or_is_refused(string text, int attempt, int version, int problems)
    {
        var status = LiveBuildStatus.Parse(text);
        if (attempt < 0)
        {
            Assert.Null(status);
            return;
        }
        Assert.NotNull(status);
        Assert.Equal((attempt, version, problems), (status.Attempt, status.Version, status.Problems.Count));
        // Formatting the parsed status and parsing it again must lose nothing.
        Assert.Equal(Fields(status), Fields(LiveBuildStatus.Parse(status.Format())!));
    }

    /// <summary>
    /// Joins the problems into one string so that the tuples compare by content; a list inside them
    /// would compare by reference.
    /// </summary>
    private static (int, int, string) Fields(LiveBuildStatus s) => (s.Attempt, s.Version, string.Join("\n", s.Problems));
}
