using System.Security.Cryptography;
using Engine.Assets;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Core;
using Shell.Net;
using Shell.Util;

namespace Shell.Resources;

/// <summary>The decoder of the encrypted resource package: a ZIP whose entries each hold one file's AES ciphertext.</summary>
public static class Zip
{
    /// <summary>Suffix of a file being decrypted beside its target.</summary>
    public const string PartialSuffix = ".part";

    /// <summary>The package's list: written last, so a tree that has it was unpacked to the end.</summary>
    public const string CompletionFile = "files.txt";

    /// <summary>
    /// Unpacks <paramref name="fileStream"/> into <paramref name="unZipDirecotyPath"/> (ending in a separator),
    /// decrypting each entry with <see cref="Config.Secret"/> and naming it by its local name. Folder entries
    /// write nothing; an entry of compressed size 0 ends the archive. An entry whose name would land outside the
    /// folder is logged and skipped. <paramref name="action"/> gets the read position over the package length
    /// after every entry. Each file is written beside its target and moved into place once fully decrypted; the
    /// list <see cref="CompletionFile"/> at the folder's root is moved into place only after the last entry.
    /// Any thread; entries are read in archive order, so the stream need only report its position and length.
    /// </summary>
    public static void UnZipDirectory2(Stream fileStream, string unZipDirecotyPath, Action<float>? action, int buffSize)
    {
        var length = fileStream.Length;
        var buffer = new byte[buffSize];
        var secret = Config.Secret;
        var completion = Path.GetFullPath(Path.Combine(unZipDirecotyPath, CompletionFile));
        // ends like a partial file, so the sweep before an unpack clears one an interruption left
        var heldBack = completion + ".last" + PartialSuffix;
        try
        {
            using var zip = new ZipInputStream(fileStream) { IsStreamOwner = false };
            while (zip.GetNextEntry() is { } entry)
            {
                var name = entry.Name.Replace('\\', '/');
                if (name[(name.LastIndexOf('/') + 1)..].Length > 0)
                {
                    if (entry.CompressedSize == 0) break;
                    var local = Util.Util.GetFileNameWithoutMD5(name);
                    if (SafePath.TryCombine(unZipDirecotyPath, local, out var target, out var reason))
                        Extract(zip, Path.GetFullPath(target) == completion ? heldBack : target, buffer, secret);
                    else
                        Logger.Log("Package entry '" + name + "' refused: " + reason);
                }
                action?.Invoke(length == 0 ? 1f : (float)fileStream.Position / length);
            }
            if (File.Exists(heldBack)) File.Move(heldBack, completion, overwrite: true);
        }
        finally
        {
            if (File.Exists(heldBack)) File.Delete(heldBack);
        }
    }

    private static void Extract(ZipInputStream input, string target, byte[] buffer, string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = target + PartialSuffix;
        try
        {
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, buffer.Length))
            using (var decrypt = new CryptoStream(output, AesTool.CreateDecryptor(secret), CryptoStreamMode.Write))
            {
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0) decrypt.Write(buffer, 0, read);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
