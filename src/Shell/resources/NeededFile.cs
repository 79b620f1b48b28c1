namespace Shell.Resources;

/// <summary>A listed file whose local copy is missing or differs: where to get it, where it goes, what it must hash to.</summary>
public sealed record NeededFile(string Url, string LocalFile, string Digest, double SizeKiB, string SizeText)
{
    /// <summary>The most bytes its download may bring: the listed size with a small margin.</summary>
    public long MaxBytes => FileDownload.MaxBytesFor(SizeKiB);
}
