/*
 * Walks up from the test binaries' folder to the nearest ancestor holding Game.slnx, so the result
 * does not depend on the working directory.
 */
namespace Desktop.Tests;

/// <summary>The repository the tests run from.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the test folder.");
    }
}
