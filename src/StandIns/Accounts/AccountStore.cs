using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace StandIns.Accounts;

/// <summary>
/// The stand-ins' small on-disk store, one JSON file in a data folder shared by the account service and the game
/// server. Every access holds an exclusive lock file, reads the file, and writes changes to a temporary file that
/// replaces the old one, so two processes never see half a write and a crash keeps the last complete state.
/// </summary>
public sealed class AccountStore
{
    public const string FileName = "store.json";
    private const string LockName = "store.lock";
    private static readonly JsonSerializerOptions mJson = new() { IncludeFields = true, WriteIndented = true };

    private readonly string mFolder;

    public AccountStore(string folder)
    {
        mFolder = Path.GetFullPath(folder);
    }

    /// <summary>Reads the store, lets <paramref name="change"/> work on it, and saves it when it returns true in the pair.</summary>
    public T Update<T>(Func<StoreData, (T Result, bool Changed)> change)
    {
        Directory.CreateDirectory(mFolder); // on first use, so servers that never log anyone in leave no folder behind
        using var _ = AcquireLock();
        var data = Read();
        var (result, changed) = change(data);
        if (changed) Write(data);
        return result;
    }

    /// <summary>Reads the store under the lock without saving.</summary>
    public T Read<T>(Func<StoreData, T> read) => Update(data => (read(data), false));

    /// <summary>A salted digest of a secret; the salt is new random bytes.</summary>
    public static (string Salt, string Digest) Protect(string secret)
    {
        var salt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return (salt, Digest(salt, secret));
    }

    public static bool Matches(string salt, string digest, string secret) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Digest(salt, secret)), Encoding.ASCII.GetBytes(digest));

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string Digest(string salt, string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + secret)));

    private StoreData Read()
    {
        var path = Path.Combine(mFolder, FileName);
        if (!File.Exists(path)) return new StoreData();
        try
        {
            return JsonSerializer.Deserialize<StoreData>(File.ReadAllText(path), mJson) ?? new StoreData();
        }
        catch (JsonException e)
        {
            // keep the damaged file for the operator instead of overwriting it with an empty store
            throw new InvalidDataException($"The stand-in store {path} is damaged: {e.Message}", e);
        }
    }

    private void Write(StoreData data)
    {
        var path = Path.Combine(mFolder, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(data, mJson));
        File.Move(temp, path, overwrite: true);
    }

    private FileStream AcquireLock()
    {
        var path = Path.Combine(mFolder, LockName);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 500)
            {
                Thread.Sleep(10);
            }
        }
    }
}
