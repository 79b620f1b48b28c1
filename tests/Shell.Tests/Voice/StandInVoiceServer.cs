using System.Text.Json;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Voice;

/// <summary>The voice stand-in as a child process on a free port, checking tokens against <see cref="Key"/>, over a temp data folder.</summary>
public sealed class StandInVoiceServer : IDisposable
{
    public const string Key = "voice-app-key-for-tests";

    private readonly StandInProcess mProcess;

    public StandInVoiceServer()
    {
        Data = Directory.CreateTempSubdirectory("voice-standin-").FullName;
        var keyFile = Path.Combine(Data, "app.key");
        File.WriteAllText(keyFile, Key + "\n");
        mProcess = new StandInProcess("voice", "--port", "0", "--data", Data, "--key-file", keyFile);
    }

    public int Port => mProcess.Port;

    public Uri Address => new("http://127.0.0.1:" + Port);

    /// <summary>The stand-in's data folder: stored files are "voice/ID.wav" and "voice/ID.json".</summary>
    public string Data { get; }

    /// <summary>How many lines the stand-in has written to standard error so far that equal <paramref name="line"/>.</summary>
    public int Logged(string line)
    {
        lock (mProcess.ErrorLines) return mProcess.ErrorLines.Count(l => l == line);
    }

    /// <summary>The record the stand-in keeps beside the stored file <paramref name="fileId"/>.</summary>
    public JsonElement Meta(string fileId) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "voice", fileId + ".json"))).RootElement;

    public void Dispose()
    {
        mProcess.Dispose();
        Directory.Delete(Data, recursive: true);
    }
}

/// <summary>Tests that talk to the voice stand-in.</summary>
[CollectionDefinition(Name)]
public sealed class VoiceServerCollection : ICollectionFixture<StandInVoiceServer>
{
    public const string Name = "stand-in voice server";
}
