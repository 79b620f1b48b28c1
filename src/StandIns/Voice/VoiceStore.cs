using System.Security.Cryptography;
using System.Text.Json;

namespace StandIns.Voice;

/// <summary>
/// The voice stand-in's files under "DIR/voice": "ID.wav" with "ID.json" beside it. Ids are 32 random lowercase
/// hex digits made here, and only a string of that form is ever turned into a path. Any thread.
/// </summary>
internal sealed class VoiceStore
{
    private readonly string mFolder;

    public VoiceStore(string dataFolder)
    {
        mFolder = Path.Combine(Path.GetFullPath(dataFolder), "voice");
        Directory.CreateDirectory(mFolder);
    }

    public static bool IsFileId(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Stores a file and answers its new id; the audio appears only once its record is written.</summary>
    public string Add(byte[] audio, VoiceMeta meta)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        WriteWhole(PathOf(id, ".json"), JsonSerializer.SerializeToUtf8Bytes(meta));
        WriteWhole(PathOf(id, ".wav"), audio);
        return id;
    }

    public byte[]? Audio(string id) => IsFileId(id) && File.Exists(PathOf(id, ".wav")) ? File.ReadAllBytes(PathOf(id, ".wav")) : null;

    public VoiceMeta? Meta(string id) =>
        IsFileId(id) && File.Exists(PathOf(id, ".wav")) ? JsonSerializer.Deserialize<VoiceMeta>(File.ReadAllBytes(PathOf(id, ".json"))) : null;

    private string PathOf(string id, string extension) => Path.Combine(mFolder, id + extension);

    private static void WriteWhole(string path, byte[] bytes)
    {
        var temp = path + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
