using Engine.Platform;
using Engine.Scene;

namespace Shell.Tests.Localisation;

/// <summary>A headless world over a temporary data folder with a given system language; restores Config on dispose.</summary>
internal sealed class LanguageWorld : IDisposable
{
    private readonly ConfigSnapshot mConfig = new();

    public LanguageWorld(string systemLanguage = "ChineseSimplified")
    {
        Folder = Directory.CreateTempSubdirectory("shell-lang-").FullName;
        World = new World(AppFacts.ForDesktop(Folder, Folder, systemLanguage));
    }

    public string Folder { get; }
    public World World { get; }
    public StoredPreferences Preferences => World.Preferences;

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(Folder, recursive: true);
        mConfig.Dispose();
    }
}
