/*
 * Checks how a missing, malformed or incomplete deployment settings file is reported, and how the
 * download parallelism is read from a usable one. Tests hand a text to Point, which redirects the
 * settings path through an environment variable and drops what was loaded, and then query
 * DeploymentSettings or DownloadBatch. The last test runs the whole start-up on a truncated file
 * and answers its alert. The variable and the loaded settings belong to the process, so Dispose
 * puts them back after each case.
 */
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Startup;

/// <summary>A deployment settings file that is missing or broken is reported at start, naming the file and the problem.</summary>
public sealed class DeploymentSettingsTests(BuiltContent content) : IClassFixture<BuiltContent>, IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("settings-").FullName;
    /// <summary>
    /// Read while the instance is built, before Point can change it; null means the variable was
    /// unset, and writing null back removes it again.
    /// </summary>
    private readonly string? mVariable = Environment.GetEnvironmentVariable(DeploymentSettings.PathVariable);

    private string File_ => Path.Combine(mFolder, DeploymentSettings.FileName);

    private void Point(string? text)
    {
        // With null no file is written, so the path leads nowhere: the missing-file case.
        if (text is not null) File.WriteAllText(File_, text);
        Environment.SetEnvironmentVariable(DeploymentSettings.PathVariable, File_);
        // Comes after the write and the redirect, so the next query loads the new text instead of
        // an earlier case's.
        DeploymentSettings.Forget();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DeploymentSettings.PathVariable, mVariable);
        DeploymentSettings.Forget();
        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>
    /// The last case has a key that merely ends in 'Secret', which does not count as the key
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(null, "Deployment settings not found at {file}")]
    [InlineData("{\"Secret\": \"x\",", "Deployment settings at {file} are not a JSON object of texts: ")]
    [InlineData("[1, 2]", "Deployment settings at {file} are not a JSON object of texts: ")]
    [InlineData("null", "Deployment settings at {file} are empty.")]
    [InlineData("{\"AccountSecret\": \"x\"}", "Deployment settings at {file} lack 'Secret'.")]
    public void EachProblemNamesTheFile(string? text, string expected)
    {
        Point(text);
        // The path exists only at run time, so it replaces {file} here. A prefix is compared
        // because the parser's own detail follows the colon.
        Assert.StartsWith(expected.Replace("{file}", File_), DeploymentSettings.Problem("Secret"));
    }

    [Fact]
    public void UsableSettingsHaveNoProblem()
    {
        Point("{\"Secret\": \"x\", \"DownloadParallelism\": \"3\"}");
        Assert.Null(DeploymentSettings.Problem("Secret"));
        Assert.Equal(3, DownloadBatch.ConfiguredParallelism());
    }

    [Theory]
    [InlineData(null, DownloadBatch.DefaultParallelism)]
    [InlineData("\"1\"", 1)]
    [InlineData("\"0\"", DownloadBatch.DefaultParallelism)]
    [InlineData("\"many\"", DownloadBatch.DefaultParallelism)]
    public void TheParallelismSettingFallsBackToTheDefault(string? value, int expected)
    {
        // The value goes in verbatim, so the quotes come from the case data: "1" in quotes is a
        // JSON text. Null leaves the key out.
        Point("{\"Secret\": \"x\"" + (value is null ? "" : ", \"DownloadParallelism\": " + value) + "}");
        Assert.Equal(expected, DownloadBatch.ConfiguredParallelism());
    }

    [Fact]
    public void ABrokenFileStopsTheStartWithItsProblemAndYesReadsItAgain()
    {
        var shipped = File.ReadAllText(Path.Combine(Resources.ContentFixture.RepoRoot(), "settings", DeploymentSettings.FileName));
        // Half of the object has no closing brace, so it cannot parse.
        Point(shipped[..(shipped.Length / 2)]);
        using var world = new StartupWorld(content);
        world.Boot();
        world.Frames(30);

        Assert.True(world.Screen.IsAlertShown);
        Assert.StartsWith(DownloadController.SettingsProblemText + "Deployment settings at " + File_ + " are not a JSON object of texts", world.Screen.AlertText);
        // Neither the configuration nor the unpacking was reached behind the alert.
        Assert.Equal(0, world.LogCount("Config->加载成功"));
        Assert.Equal(0, world.LogCount("无文件开始解压到："));

        File.WriteAllText(File_, shipped);
        // 1 is the YES answer. The file is repaired before it, because the answer makes the
        // start-up read the settings again.
        world.Screen.Close(1);
        world.RunUntil(() => world.LogCount("Config->加载成功") == 1, "the start once the file is fixed");
        Assert.False(world.Screen.IsAlertShown);
    }
}
