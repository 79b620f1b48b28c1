/*
 * Turns content sources into bundles, an encrypted package and a signed published tree, in one
 * pass driven by Build. Later steps read what earlier ones wrote: bundles, manifest and record go
 * to disk first, their files are then hashed into lists, the package and the published copies
 * follow those lists, and signing comes after the published files are final. Problems gather in
 * mProblems and are thrown together at checkpoints, so one run can report many. BuildBundle and
 * BuildPackage skip work by comparing source digests through mCache, while the smaller outputs are
 * compared byte by byte.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Assets.Templates;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Shell.Resources.Signing;
using SkiaSharp;

namespace ContentBuild;

/// <summary>
/// Builds the content folder into: the packaged application resources ("app/Resources/packaged.bundle"), the
/// packaged streaming assets ("app/StreamingAssets", with the encrypted first-run package "android.vessk"), the
/// resource tree as a client keeps it ("tree/": "files.txt" and "assetbundle/" with every bundle, the manifest
/// "assetbundle" and "abRecord.txt"), and the published tree the resource server serves ("publish/"). Outputs whose
/// sources did not change are kept.
/// </summary>
public sealed class ContentBuilder
{
    public const string PackageName = "android.vessk";
    /// <summary>
    /// ZIP entries store a modification time; a constant keeps the clock of the build out of the
    /// package.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly BuildOptions mOptions;
    private readonly BuildCache mCache;
    /// <summary>
    /// Shared with SourceConverter, which is handed this list to add to. It is not cleared, so
    /// after a failed build a new builder is needed.
    /// </summary>
    private readonly List<string> mProblems = new();
    private readonly IComponentResolver mComponents = AssetManager.ComponentTypes;
    /// <summary>
    /// Counts bundles, the package and the outputs of WriteIfChanged; files written by
    /// CopyStreaming, Publish and SignPublished are in neither counter.
    /// </summary>
    private int mBuilt;
    private int mUnchanged;

    public ContentBuilder(BuildOptions options)
    {
        mOptions = options;
        // Reads the saved state at once, so a state file with malformed JSON makes the constructor
        // throw.
        mCache = new BuildCache(options.OutputFolder);
    }

    private string Out(params string[] parts) => Path.Combine([mOptions.OutputFolder, .. parts]);

    public BuildResult Build()
    {
        var content = Path.GetFullPath(mOptions.ContentFolder);
        var description = BuildDescription.Load(Path.Combine(content, "build.json"));
        if (mOptions.Package is { } package)
        {
            // BuildDescription.Load has checked only the value in build.json, so the overriding
            // option needs the same check here.
            if (package is not ("full" or "main")) throw new ContentException([$"the package is \"full\" or \"main\", not \"{package}\""]);
            description.Package = package;
        }
        // A version given in the options wins over build.json: with none given and 3 in the file,
        // the build publishes version 3.
        var res = mOptions.ResVersion ?? description.ResVersion;
        var main = mOptions.MainVersion ?? description.MainVersion;
        var xml = mOptions.XmlVersion ?? description.XmlVersion;
        var secret = DeploymentSettings.Load(mOptions.SettingsFile).Secret;
        var ports = new Dictionary<string, int>(description.StandIns, StringComparer.Ordinal);
        // Replaces ports by name and adds names build.json lacks; the others keep their port.
        // Names are compared case-sensitively.
        foreach (var (name, port) in mOptions.StandInPorts) ports[name] = port;
        var addresses = new StandInAddresses(description.StandInHost, ports, res, main, xml);

        var bundles = FindBundles(Path.Combine(content, "bundles"));
        CheckMainSet(description, bundles);
        var tree = Out("tree");
        var bundleFolder = Path.Combine(tree, "assetbundle");
        // Ordinal sorting makes the order of the keys independent of culture and of the bundle
        // they came from, so an unchanged record can compare equal in WriteIfChanged.
        var record = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var step = 0;
        // The five steps after the bundles are the manifest, the record, the packaged resources,
        // the data package and the first-run package: 3 bundles make 8 steps.
        var steps = bundles.Count + 5;

        foreach (var bundle in bundles)
        {
            // The dependencies go into the cache key, so a changed list rebuilds the bundle even
            // when its assets are the same.
            var assets = BuildBundle($"[{++step}/{steps}] bundle {bundle.Name}", bundle.Folder, Path.Combine(bundleFolder, bundle.Name), string.Join(",", bundle.Dependencies));
            foreach (var asset in assets)
            {
                foreach (var key in SourceConverter.RecordKeys(asset))
                {
                    // When two bundles claim a key, the later one in ordinal folder order wins and
                    // the build goes on with a note. A repeat within one bundle is not reported.
                    if (record.TryGetValue(key, out var other) && other != bundle.Name)
                        mOptions.Progress($"  note: '{key}' is in {other} and {bundle.Name}; the record names {bundle.Name}");
                    record[key] = bundle.Name;
                }
            }
        }
        // Thrown only after every bundle was tried, so one run lists the problems of all of them,
        // and no manifest or record is written from a partial set.
        ThrowIfProblems();

        var manifest = new BundleManifest(BundleManifest.AssetName, bundles.ToDictionary(b => b.Name, b => b.Dependencies.ToArray()));
        var manifestWriter = new BundleWriter();
        manifestWriter.Add(AssetKind.Manifest, BundleManifest.AssetName, manifest.Encode());
        WriteIfChanged($"[{++step}/{steps}] manifest {AssetManager.ManifestBundle}", Path.Combine(bundleFolder, AssetManager.ManifestBundle), manifestWriter.ToArray());
        WriteIfChanged($"[{++step}/{steps}] bundle record {BundleRecord.FileName}", Path.Combine(bundleFolder, BundleRecord.FileName),
            Encoding.UTF8.GetBytes(BundleRecord.Format(record)));

        // The returned assets are ignored here and for the data package: neither enters the bundle
        // record, which covers only the folders under bundles/.
        BuildBundle($"[{++step}/{steps}] packaged resources", Path.Combine(content, "resources"), Out("app", PackagedResources.RelativePath), "");
        // Kept outside the tree folder, so it appears in neither file list; Publish copies it
        // under its own version and digest.
        var xmlBundle = Out("xml", "zip.ab");
        BuildBundle($"[{++step}/{steps}] data package zip.ab", Path.Combine(content, "xml"), xmlBundle, "");
        ThrowIfProblems();

        // Hashes the files on disk, so the bundles, the manifest and the record must all be
        // written by now.
        var listed = ListTree(bundleFolder, bundles.Select(b => b.Name).Append(AssetManager.ManifestBundle).Append(BundleRecord.FileName));
        // The manifest and the record are added to the main set whatever build.json names, so the
        // smaller list carries them as well.
        var mainNames = new HashSet<string>(description.Main.Append(AssetManager.ManifestBundle).Append(BundleRecord.FileName), StringComparer.Ordinal);
        var fullList = FileList.Format(listed.Select(f => (f.Stored, f.Digest, f.SizeKiB)));
        var mainList = FileList.Format(listed.Where(f => mainNames.Contains(f.Local)).Select(f => (f.Stored, f.Digest, f.SizeKiB)));
        var packageList = description.Package == "main" ? mainList : fullList;
        File.WriteAllText(Path.Combine(tree, "files.txt"), packageList);

        var streaming = Out("app", "StreamingAssets");
        CopyStreaming(Path.Combine(content, "streaming"), streaming, addresses);
        // Must make the same choice as packageList above, or the package would hold a list that
        // does not match its files.
        var packaged = description.Package == "main" ? listed.Where(f => mainNames.Contains(f.Local)).ToList() : listed;
        if (!mOptions.KeepPackage) BuildPackage($"[{++step}/{steps}] package {PackageName}", Path.Combine(streaming, PackageName), packageList, packaged, bundleFolder, secret);

        // Both lists are published whichever one the package uses.
        Publish(listed, bundleFolder, fullList, mainList, res, main, xml, xmlBundle);
        // Brings in the hand-kept published files, among them any channels folder, so it has to
        // run before SignPublished looks for them.
        CopyStreaming(Path.Combine(content, "publish"), Out("publish"), addresses);
        // A signature covers the bytes as they are now; anything that rewrites a signed file after
        // this call would invalidate it.
        SignPublished(res, main, xml);
        File.WriteAllText(Out("standins.env"), addresses.Env());
        // the client's and stand-ins' settings with the stand-in addresses of build.json: ports live in one place
        WriteIfChanged("deployment settings", Out(DeploymentSettings.FileName), Encoding.UTF8.GetBytes(addresses.Fill(File.ReadAllText(mOptions.SettingsFile))));
        // Keys recorded during the build live only in memory until here; a build that throws
        // earlier leaves the state file as it was.
        mCache.Save();
        mOptions.Progress($"done: {mBuilt} built, {mUnchanged} unchanged; published files{res}.txt, mainfiles{main}.txt, xml {xml}");
        return new BuildResult(mBuilt, mUnchanged, res, main, xml)
        {
            AppFolder = Out("app"),
            TreeFolder = tree,
            PublishFolder = Out("publish"),
        };
    }

    /// <summary>
    /// Name is the path below bundles/ with forward slashes, which is also the output path in the
    /// tree; Dependencies holds such names.
    /// </summary>
    private sealed record BundleSource(string Name, string Folder, List<string> Dependencies);

    /// <summary>Every folder under bundles/ whose name has an extension is a bundle, named by its path; "_deps.txt" lists what it needs.</summary>
    private List<BundleSource> FindBundles(string root)
    {
        var found = new List<BundleSource>();
        if (!Directory.Exists(root)) return found;
        // Ordinal order puts a folder ahead of the folders inside it, which the nesting test below
        // relies on.
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderBy(d => d, StringComparer.Ordinal))
        {
            var leaf = Path.GetFileName(dir);
            // Only the folder's own name is tested: "spine" has no extension and is just a part of
            // the path, while "spine/hero.vessk3d" below it is a bundle.
            if (!Path.HasExtension(leaf) || leaf.StartsWith('_')) continue;
            var name = Path.GetRelativePath(root, dir).Replace('\\', '/');
            // A folder inside a bundle is part of that bundle's content, even when its name has an
            // extension.
            if (found.Any(b => name.StartsWith(b.Name + "/", StringComparison.Ordinal))) continue;
            // The '-' is looked for in the whole path but dots only in the last part, since
            // StoredName searches for the extension after the last slash.
            if (name.Contains('-') || leaf.Count(c => c == '.') > 1)
            {
                mProblems.Add($"{dir}: a bundle name may hold no '-' and only one '.', since the published name inserts '-' and the digest before the extension");
                continue;
            }
            var depsFile = Path.Combine(dir, "_deps.txt");
            // Holds one bundle name per line; blank lines and lines starting with '#' are skipped,
            // and a missing file means no dependencies.
            var deps = File.Exists(depsFile)
                ? File.ReadAllLines(depsFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList()
                : new List<string>();
            found.Add(new BundleSource(name, dir, deps));
        }
        // Checked once all bundles are known, so a bundle may depend on one that sorts after it.
        foreach (var b in found)
        {
            foreach (var dep in b.Dependencies.Where(d => found.All(x => x.Name != d)))
                mProblems.Add($"{Path.Combine(b.Folder, "_deps.txt")}: names the bundle '{dep}', which does not exist");
        }
        ThrowIfProblems();
        return found;
    }

    private void CheckMainSet(BuildDescription description, List<BundleSource> bundles)
    {
        // Names must match exactly, including case and folder: the "name" of a nested bundle is
        // its whole path.
        foreach (var name in description.Main.Where(n => bundles.All(b => b.Name != n)))
            mProblems.Add($"build.json: the main set names the bundle '{name}', which does not exist");
        ThrowIfProblems();
    }

    /// <summary>Builds one bundle unless its sources are unchanged; returns its assets either way (for the record).</summary>
    private List<SourceAsset> BuildBundle(string label, string folder, string output, string extra)
    {
        if (!Directory.Exists(folder))
        {
            // Reported rather than thrown, so the caller's other bundles are still tried before
            // its next checkpoint.
            mProblems.Add($"{folder}: the source folder is missing");
            return [];
        }
        // The list may already hold problems of earlier bundles, so only growth from this point
        // counts as a failure of this one.
        var problemsBefore = mProblems.Count;
        // Covers relative paths as well as contents, so renaming a source file also causes a
        // rebuild.
        var key = BuildCache.KeyOf(SourceConverter.InputFiles(folder), folder, extra);
        // The output path serves both as the cache entry's name and as the file that must exist,
        // so deleting a bundle is enough to have it made again.
        var current = mCache.IsCurrent(output, key, output);
        // assets are needed for the record even when the bundle is kept; cheap kinds only are re-read then
        var assets = current ? RecordOnly(folder) : new SourceConverter(mComponents, mProblems).Convert(folder);
        // On a problem nothing is written or recorded, and an earlier output stays in place.
        if (mProblems.Count > problemsBefore) return assets;
        if (current)
        {
            mUnchanged++;
            mOptions.Progress(label + ": unchanged");
            return assets;
        }
        var writer = new BundleWriter();
        foreach (var a in assets)
        {
            try
            {
                writer.Add(a.Kind, a.EntryPath, a.Payload);
            }
            catch (ArgumentException e)
            {
                // Turning the exception into a problem lets the remaining assets be tried as well,
                // so all the rejected entries are listed together.
                mProblems.Add($"{folder}: {e.Message}");
            }
        }
        if (mProblems.Count > problemsBefore) return assets;
        writer.WriteFile(output);
        // Recorded only after the write succeeded; a failed write must not mark the output as
        // current.
        mCache.Record(output, key);
        mBuilt++;
        mOptions.Progress($"{label}: built ({assets.Count} assets)");
        return assets;
    }

    /// <summary>The asset paths of a folder without making payloads, for an unchanged bundle's record entries.</summary>
    private static List<SourceAsset> RecordOnly(string folder) =>
        SourceConverter.AssetFiles(folder).Select(f =>
        {
            var relative = Path.GetRelativePath(folder, f).Replace('\\', '/');
            // A picture is recorded under the name it has after rendering, as its .svg source name
            // is not what the bundle holds.
            var path = relative.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? SourceConverter.RenderedName(relative).Path : relative;
            // The kind and the empty payload are fillers: BuildBundle returns before its writer
            // when the bundle is current, so they do not reach a bundle.
            return new SourceAsset(AssetKind.Text, path, path, []);
        }).ToList();

    private void WriteIfChanged(string label, string output, byte[] bytes)
    {
        // Compares with the file itself instead of the cache, as the bytes are already at hand; an
        // equal file is left untouched, with its timestamp.
        if (File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes))
        {
            mUnchanged++;
            mOptions.Progress(label + ": unchanged");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllBytes(output, bytes);
        mBuilt++;
        mOptions.Progress(label + ": built");
    }

    /// <summary>
    /// Local is the name in the tree and Stored the name with the digest, used in the lists, the
    /// package and the published tree. SizeKiB keeps fractions: 1536 bytes are 1.5.
    /// </summary>
    private sealed record ListedFile(string Local, string Stored, string Digest, double SizeKiB);

    private static List<ListedFile> ListTree(string bundleFolder, IEnumerable<string> names) =>
        names.Select(name =>
        {
            var file = Path.Combine(bundleFolder, name);
            var digest = MD5.PathFile(file);
            return new ListedFile(name, StoredName(name, digest), digest, new FileInfo(file).Length / 1024d);
        }).ToList();

    /// <summary>"lua/lua.vessk3d" with digest d is stored as "lua/lua-d.vessk3d"; "assetbundle" as "assetbundle-d".</summary>
    public static string StoredName(string local, string digest)
    {
        // Without a slash LastIndexOf gives -1, so the search starts at 0. For "lua/lua.vessk3d"
        // it starts at 4 and finds the dot at 7; starting there keeps a dot in a folder name from
        // being taken for the extension.
        var slash = local.LastIndexOf('/') + 1;
        var dot = local.IndexOf('.', slash);
        return dot < 0 ? local + "-" + digest : local[..dot] + "-" + digest + local[dot..];
    }

    /// <summary>Copies plain files, renders pictures and fills the stand-in addresses into text files.</summary>
    private static void CopyStreaming(string source, string target, StandInAddresses addresses)
    {
        // An absent folder is allowed here and copies nothing, unlike in BuildBundle, where it is
        // a problem.
        if (!Directory.Exists(source)) return;
        foreach (var file in SourceConverter.InputFiles(source))
        {
            var relative = Path.GetRelativePath(source, file);
            var output = Path.Combine(target, relative);
            byte[] bytes;
            if (relative.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                var (name, format) = SourceConverter.RenderedName(relative);
                // The rendered picture replaces the source's name, so the .svg itself is not
                // copied.
                output = Path.Combine(target, name);
                bytes = Pictures.Render(file, format);
            }
            else if (StandInAddresses.IsText(relative)) bytes = Encoding.UTF8.GetBytes(addresses.Fill(File.ReadAllText(file)));
            else bytes = File.ReadAllBytes(file);
            if (File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            File.WriteAllBytes(output, bytes);
        }
    }

    /// <summary>
    /// The first-run package: a ZIP whose entries hold the AES ciphertext of "files.txt" and of every packaged
    /// bundle under "assetbundle/", each named with "-" and its digest before the extension.
    /// </summary>
    private void BuildPackage(string label, string output, string list, List<ListedFile> files, string bundleFolder, string secret)
    {
        var listBytes = Encoding.UTF8.GetBytes(list);
        // The list text and a digest of the secret are part of the key, so a new secret encrypts
        // the package again even when no bundle changed.
        var key = BuildCache.KeyOf(files.Select(f => Path.Combine(bundleFolder, f.Local)), bundleFolder, list, MD5.GetMd5String(secret));
        if (mCache.IsCurrent(output, key, output))
        {
            mUnchanged++;
            mOptions.Progress(label + ": unchanged");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        // Written beside the target and moved over it when complete, so a build interrupted midway
        // leaves no half-written package under the real name.
        var temp = output + ".tmp";
        // The block must end before the move: disposing the archive writes the ZIP's central
        // directory and releases the file.
        using (var zip = new ZipArchive(File.Create(temp), ZipArchiveMode.Create))
        {
            // The digest in the entry name is that of the plain bytes, not of the ciphertext
            // stored in the entry; the bundles below follow the same rule.
            AddEncrypted(zip, StoredName("files.txt", MD5.Hex(System.Security.Cryptography.MD5.HashData(listBytes))), listBytes, secret);
            foreach (var f in files) AddEncrypted(zip, "assetbundle/" + f.Stored, File.ReadAllBytes(Path.Combine(bundleFolder, f.Local)), secret);
        }
        File.Move(temp, output, overwrite: true);
        mCache.Record(output, key);
        mBuilt++;
        mOptions.Progress($"{label}: built ({files.Count + 1} files, {new FileInfo(output).Length / 1024d:0.#} KiB)");
    }

    private static void AddEncrypted(ZipArchive zip, string name, byte[] plain, string secret)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Has to be set before Open, because an archive in Create mode refuses the change once the
        // entry has been opened for writing.
        entry.LastWriteTime = FixedTime;
        // Closed when the method returns, as Create mode allows only one open entry at a time.
        using var stream = entry.Open();
        stream.Write(AesTool.Encrypt2(plain, secret));
    }

    /// <summary>
    /// Lays out what the resource server serves: the files by stored name, both lists, the data package and its
    /// digest (32 lower-case hexadecimal digits, which the client checks the downloaded package against).
    /// </summary>
    private void Publish(List<ListedFile> listed, string bundleFolder, string fullList, string mainList, int res, int main, int xml, string xmlBundle)
    {
        var root = Out("publish", "res", AssetURI.OS);
        foreach (var f in listed)
        {
            var target = Path.Combine(root, "assetbundle", f.Stored);
            // The stored name contains the digest of the content, so a changed bundle gets a new
            // name and a file already there needs no copy. Files of earlier builds stay, so lists
            // published before can still find them.
            if (File.Exists(target)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(bundleFolder, f.Local), target);
        }
        // The version is part of the name, so building with a new one adds a list beside the old,
        // while the same version overwrites it: 3 gives "files3.txt".
        File.WriteAllText(Path.Combine(root, "files" + res.ToString(CultureInfo.InvariantCulture) + ".txt"), fullList);
        File.WriteAllText(Path.Combine(root, "mainfiles" + main.ToString(CultureInfo.InvariantCulture) + ".txt"), mainList);
        var xmlFolder = Out("publish", "xml", xml.ToString(CultureInfo.InvariantCulture), AssetURI.OS);
        var xmlTarget = Path.Combine(xmlFolder, XmlPackage.FileName);
        Directory.CreateDirectory(xmlFolder);
        // Unlike the bundles, the data package has a fixed name, so it must be overwritten for its
        // version folder to get the new content.
        File.Copy(xmlBundle, xmlTarget, overwrite: true);
        File.WriteAllText(Path.Combine(xmlFolder, XmlPackage.DigestFileName), MD5.PathFile(xmlTarget));
    }

    /// <summary>
    /// Signs what the client trusts (both lists, the data package digest, every channel file) and packages the public
    /// key, with the development switch, as the application's update trust.
    /// </summary>
    private void SignPublished(int res, int main, int xml)
    {
        // By default the key sits beside the output folder, so deleting the output does not delete
        // the key: output "work/out" uses "work/.signing/update-key.pem".
        var keyFile = mOptions.SigningKeyFile
                      ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(mOptions.OutputFolder))!, ".signing", "update-key.pem");
        using var signer = UpdateSigner.Open(keyFile, mOptions.Progress);
        var publish = Out("publish");
        var lists = "res/" + AssetURI.OS + "/";
        // The bundles are not signed one by one: the signed lists carry the digest of each, and
        // the signed digest file does the same for the data package.
        var signed = new List<string>
        {
            lists + "files" + res.ToString(CultureInfo.InvariantCulture) + ".txt",
            lists + "mainfiles" + main.ToString(CultureInfo.InvariantCulture) + ".txt",
            "xml/" + xml.ToString(CultureInfo.InvariantCulture) + "/" + AssetURI.OS + "/" + XmlPackage.DigestFileName,
        };
        var channels = Path.Combine(publish, "channels");
        if (Directory.Exists(channels))
        {
            // Signature files left by an earlier build are passed over, or each build would sign
            // the signatures of the last.
            signed.AddRange(Directory.EnumerateFiles(channels, "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(SignatureFile.Extension, StringComparison.Ordinal))
                .Select(f => Path.GetRelativePath(publish, f).Replace('\\', '/')));
        }
        foreach (var path in signed) signer.Sign(publish, path);
        var trust = UpdateTrust.Write(new UpdateTrust.Settings(Convert.ToBase64String(signer.PublicKey), mOptions.AllowUnsigned));
        var trustFile = UpdateTrust.PathIn(Out("app"));
        // Left untouched when equal; the bytes change only with the public key or the development
        // switch.
        if (!File.Exists(trustFile) || !File.ReadAllBytes(trustFile).AsSpan().SequenceEqual(trust)) File.WriteAllBytes(trustFile, trust);
        mOptions.Progress($"signed {signed.Count} published files with {signer.KeyFile}" + (mOptions.AllowUnsigned ? "; the client also accepts unsigned answers (development)" : ""));
    }

    private void ThrowIfProblems()
    {
        // Hands the exception its own copy, so the list it carries is independent of the
        // builder's.
        if (mProblems.Count > 0) throw new ContentException(mProblems.ToList());
    }
}
