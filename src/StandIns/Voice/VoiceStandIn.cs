namespace StandIns.Voice;

/// <summary>"voice --port N [--data DIR] [--key-file FILE] [--listen ADDRESS]": the voice message service until stopped; the key is the file's, else the deployment's "VoiceAuthKey".</summary>
internal static class VoiceStandIn
{
    public const string KeySetting = "VoiceAuthKey";

    private const string Usage = "voice --port N [--data DIR] [--key-file FILE] [--listen ADDRESS]   (0 picks a free port; DIR defaults to ./standin-data)";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", "--data", "--key-file", StandInOptions.ListenOption);
        var keyFile = options.Text("--key-file", "");
        string? key = null;
        if (keyFile.Length > 0)
        {
            key = File.Exists(keyFile) ? File.ReadAllText(keyFile).Trim() : throw new ArgumentException($"--key-file: '{keyFile}' does not exist.");
            if (key.Length == 0) throw new ArgumentException($"--key-file: '{keyFile}' is empty.");
        }
        else if (Shell.Core.DeploymentSettings.Current.GetOrDefault(KeySetting) is { Length: > 0 } setting && !setting.Contains("{{", StringComparison.Ordinal))
        {
            // the key the game server hands its players with their chat ticket
            key = setting;
        }
        else
        {
            Console.Error.WriteLine($"voice: no --key-file and no \"{KeySetting}\" setting: tokens are checked for form and expiry, not for their signature");
        }
        var service = new VoiceService(new VoiceStore(options.Text("--data", "standin-data")), key);
        await using var server = new VoiceServer(options.Port("--port"), service.Handle, Console.Error.WriteLine, options.ListenAddress()).Start();
        Console.WriteLine($"voice: listening on port {server.Port}");
        await StandInOptions.WaitAsync(stop);
    }
}
