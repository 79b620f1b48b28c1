namespace Shell.Resources;

/// <summary>A listed file whose local copy is missing or differs: where to get it, where it goes, what it must hash to.</summary>
public sealed record NeededFile(string Url, string LocalFile, string Digest, double SizeKiB, string SizeText);
