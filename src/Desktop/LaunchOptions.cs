namespace Desktop;

/// <summary>Command-line options of the desktop client.</summary>
public sealed record LaunchOptions
{
    public string DataFolder { get; init; } = DefaultDataFolder();
    public int Width { get; init; } = 1334;
    public int Height { get; init; } = 750;
    /// <summary>Whether --size named the size; otherwise the size remembered from the last run wins.</summary>
    public bool SizeGiven { get; init; }
    public bool Help { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Log { get; init; }
    public bool Overlay { get; init; }
    public bool Gallery { get; init; }
    public bool DemoAlert { get; init; }

    /// <summary>The development tools: console (F1), frame profiler (F3), layout report (F6), script errors shown in the window.</summary>
    public bool Dev { get; init; }

    /// <summary>Takes in what the content watcher publishes while running (implies <see cref="Dev"/>).</summary>
    public bool Watch { get; init; }

    /// <summary>4x multisampling: off by default, it triples the frame time under software GL (see --msaa).</summary>
    public bool Multisample { get; init; }

    /// <summary>The packaged application folder (Resources/, StreamingAssets/); none: <see cref="PackagedAppFolder"/>.</summary>
    public string? AppFolder { get; init; }

    /// <summary>
    /// Where a packaged client keeps its application folder: "app" beside the program when it is there (the layout
    /// scripts/package.sh makes), else the program's own folder.
    /// </summary>
    public static string PackagedAppFolder(string programFolder)
    {
        var app = Path.Combine(programFolder, "app");
        return Directory.Exists(Path.Combine(app, "Resources")) ? app : programFolder;
    }

    /// <summary>The language codes of a multi-language build ("zh,en,fr"); none: a single-language build.</summary>
    public string? Languages { get; init; }

    public const string Usage = """
        Usage: Game [options]
          --data DIR         persistent data folder (default: the user's local application data folder + "/Game":
                             ~/.local/share/Game, %LOCALAPPDATA%\Game, ~/Library/Application Support/Game)
          --size WxH         window size in pixels (default: the last run's, else 1334x750)
          --frames N         quit after N frames
          --screenshot PATH  write a PNG of the last frame (with --frames)
          --headless         run the frame loop without a window
          --log              turn the shell log on from the start (written to the terminal)
          --overlay          also draw the newest log lines over the screen
          --app DIR          packaged application folder: Resources/ and StreamingAssets/ (default: "app" beside the
                             program when it is there, else the program's folder)
          --languages CODES  run as a multi-language build offering these codes (e.g. zh,zhTW,en,fr)
          --msaa on|off      4x multisampling of the window (default: off)
          --gallery          show the widget gallery instead of the start scene
          --demo-alert       show the shell's alert over a stand-in module (templates from the data folder's resource tree)
          --dev              development tools: F1 console (log filter, Lua prompt), F3 frame profiler, F6 layout report, script errors in the window
          --watch            --dev, and take in each build the content watcher publishes (run.sh --watch starts the watcher)
          --help, -h         show this text and exit
        In the window: F11 or Alt+Enter switches fullscreen, F12 saves a screenshot; with --dev, F1 and F3 open the console and profiler, F6 prints where the screens' pictures land.
        """;

    /// <summary>Parses the arguments; an unknown or malformed option is an error with the usage text.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {arg} needs a value.");
            options = arg switch
            {
                "--data" => options with { DataFolder = Next() },
                "--size" => WithSize(options, Next()),
                "--frames" => options with { Frames = ParsePositive(arg, Next()) },
                "--screenshot" => options with { Screenshot = Next() },
                "--headless" => options with { Headless = true },
                "--log" => options with { Log = true },
                "--overlay" => options with { Overlay = true },
                "--app" => options with { AppFolder = Next() },
                "--languages" => options with { Languages = Next() },
                "--gallery" => options with { Gallery = true },
                "--demo-alert" => options with { DemoAlert = true },
                "--dev" => options with { Dev = true },
                "--watch" => options with { Watch = true, Dev = true },
                "--msaa" => options with { Multisample = ParseSwitch(arg, Next()) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        if (options.Screenshot is not null && options.Frames is null)
            throw new ArgumentException("--screenshot needs --frames N to say which frame to capture.");
        if (options.Screenshot is not null && options.Headless)
            throw new ArgumentException("--screenshot needs a window; drop --headless.");
        return options;
    }

    private static LaunchOptions WithSize(LaunchOptions options, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
            throw new ArgumentException($"--size expects WIDTHxHEIGHT, got '{value}'.");
        return options with { Width = w, Height = h, SizeGiven = true };
    }

    private static bool ParseSwitch(string option, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ArgumentException($"{option} expects on or off, got '{value}'."),
    };

    private static int ParsePositive(string option, string value) =>
        int.TryParse(value, out var n) && n > 0 ? n : throw new ArgumentException($"{option} expects a positive number, got '{value}'.");

    // DoNotVerify: on a fresh account the folder may not exist yet, and the plain lookup then answers "" (the working folder)
    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Game");
}
