/*
 * Checks that SafePath.TryCombine places ordinary relative names under the target folder, and
 * refuses, with a reason, names that are empty or absolute, climb out, contain a colon or use a
 * Windows device name.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class SafePathTests
{
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("a\\..\\..\\evil.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/evil.dll")]
    [InlineData("assetbundle/NUL.txt")]
    [InlineData("com1")]
    [InlineData("a/b:stream")]
    [InlineData("")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        Assert.False(SafePath.TryCombine("/tmp/target", name, out _, out var reason));
        Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("files.txt", "/tmp/target/files.txt")]
    [InlineData("assetbundle/lua/lua.vessk3d", "/tmp/target/assetbundle/lua/lua.vessk3d")]
    [InlineData("a\\b.txt", "/tmp/target/a/b.txt")]
    [InlineData("console.txt", "/tmp/target/console.txt")]
    public void OrdinaryNamesLandInside(string name, string expected)
    {
        // A trailing slash on the folder must not be doubled, and console.txt passes because it
        // only begins like the device name CON.
        Assert.True(SafePath.TryCombine("/tmp/target/", name, out var full, out _));
        Assert.Equal(expected, full);
    }
}
