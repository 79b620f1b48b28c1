/*
 * Checks the text that ScriptApiReference.Write produces from a live script state against the copy
 * stored in the repository, and spot-checks some of its entries. The constructor starts a
 * LuaManager over an empty temporary folder, and both tests read its Lua state. Running with
 * UPDATE_SCRIPT_API set to 1 regenerates the stored copy.
 */
using Engine.Platform;
using Engine.Scene;
using Shell.Script;
using Shell.Tests.Resources;

namespace Shell.Tests.Script;

/// <summary>The script API reference kept in the repository matches what the script host registers.</summary>
public sealed class ScriptApiReferenceTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("api-reference-").FullName;
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ScriptApiReferenceTests()
    {
        ShellTestWorld.ResetShellState();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // Set before the component is added, so that the manager finds the factory when it starts.
        // It is static, so Dispose sets it back to null for later tests.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
    }

    public void Dispose()
    {
        mManager.Close();
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        Directory.Delete(mFolder, true);
    }

    [Fact]
    public void The_reference_in_the_repository_is_up_to_date()
    {
        var path = Path.Combine(ContentFixture.RepoRoot(), ScriptApiReference.RelativePath);
        var current = ScriptApiReference.Write(mManager.Lua!);
        // The file is written before the comparison, so an updating run passes and leaves the new
        // text in the working tree.
        if (Environment.GetEnvironmentVariable("UPDATE_SCRIPT_API") == "1") File.WriteAllText(path, current);

        // Checked before reading, so that a missing file fails with its relative path instead of
        // an exception from ReadAllText.
        Assert.True(File.Exists(path), "missing " + ScriptApiReference.RelativePath);
        Assert.Equal(current, File.ReadAllText(path));
    }

    [Fact]
    public void The_reference_names_each_global_with_its_rights_constructors_and_the_callback_types()
    {
        var text = ScriptApiReference.Write(mManager.Lua!);
        Assert.Contains("### Util\n\nclass, constructible\n", text);
        Assert.Contains("- `Secret`: read-only", text);
        Assert.Contains("- `Flags`: instance write-only", text);
        Assert.Contains("- `Text`: instance read and write", text);
        Assert.Contains("### PlatformTarget\n\nenumeration\n", text);
        Assert.Contains("- `Shell.Net.SocketCallback`", text);
        Assert.Contains("- `System.Action<Shell.Resources.NotiData>`", text);
        Assert.DoesNotContain("HeronAndroid", text);
    }
}
