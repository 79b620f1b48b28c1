using System.Globalization;

namespace StandIns;

/// <summary>"--name value" options of a stand-in command; unknown names are an error with the usage text.</summary>
internal sealed class StandInOptions
{
    private readonly Dictionary<string, string> mValues = new(StringComparer.Ordinal);
    private readonly string mUsage;

    public StandInOptions(string[] args, string usage, params string[] names)
    {
        mUsage = usage;
        for (var i = 0; i < args.Length; i++)
        {
            if (!names.Contains(args[i]) || i + 1 >= args.Length) throw new ArgumentException($"Unknown or incomplete option '{args[i]}'. Usage: {usage}");
            mValues[args[i]] = args[++i];
        }
    }

    public string Text(string name, string fallback) => mValues.GetValueOrDefault(name, fallback);

    public int Port(string name, int? fallback = null)
    {
        if (!mValues.TryGetValue(name, out var text))
            return fallback ?? throw new ArgumentException($"{name} is required. Usage: {mUsage}");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new ArgumentException($"{name} takes a number from 0 to 65535, not '{text}'.");
        return port;
    }

    /// <summary>Runs until <paramref name="stop"/> is cancelled.</summary>
    public static async Task WaitAsync(CancellationToken stop)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
            // stopped
        }
    }
}
