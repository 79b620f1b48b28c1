namespace StandIns.Voice;

/// <summary>What the voice stand-in keeps beside a stored file: who uploaded it, its transcript, when.</summary>
internal sealed record VoiceMeta(string Owner, string Transcript, long UploadedUnix);
