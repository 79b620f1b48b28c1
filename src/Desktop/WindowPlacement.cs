using System.Text.Json;
using Engine.Desktop;

namespace Desktop;

/// <summary>
/// The window's place and size kept in the data folder ("window.json") between runs. A file that is missing or does
/// not read is ignored: the window then opens at its default size where the system puts it.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The smallest window every screen is laid out for.</summary>
    public const int MinimumWidth = 960, MinimumHeight = 540;

    public static WindowBounds? Load(string dataFolder, Action<string> log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var saved = JsonSerializer.Deserialize<Saved>(File.ReadAllText(path));
            if (saved is { Width: > 0, Height: > 0 }) return new WindowBounds(saved.X, saved.Y, saved.Width, saved.Height);
            log("Window placement in " + path + " has no usable size; using the default");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log("Window placement in " + path + " cannot be read (" + e.Message + "); using the default");
        }
        return null;
    }

    public static void Save(string dataFolder, WindowBounds bounds, Action<string> log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(new Saved(bounds.X, bounds.Y, bounds.Width, bounds.Height)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Window placement cannot be saved to " + path + ": " + e.Message);
        }
    }

    private sealed record Saved(int X, int Y, int Width, int Height);
}
