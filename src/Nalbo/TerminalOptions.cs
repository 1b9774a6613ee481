/*
 * Turns command line, environment and appsettings.json into one immutable record of settings, or
 * into an error text. Load first walks the arguments, rejecting unknown switches and giving bare
 * flags an explicit value, then lets the configuration builder merge the three sources. Text and
 * on/off settings are copied straight into the record; numeric ones are parsed afterwards, each
 * leaving its property's initial value in place when the setting is blank. Just one half of the
 * returned pair is non-null, and Program.Main ends the run when the options are missing.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Nalbo;

/// <summary>The program's settings: appsettings.json, then NALBO_* environment variables, then the command line.</summary>
internal sealed record TerminalOptions
{
    /// <summary>
    /// Empty rather than null when unset. Load lets a blank URL through only together with Demo,
    /// and Main then skips its URL policy check.
    /// </summary>
    public string BackendUrl { get; init; } = "";
    public bool AllowInsecureBackend { get; init; }
    /// <summary>
    /// Null makes Main use the default data folder.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null makes Main ask MachineId for the id, which it looks up with the data folder.
    /// </summary>
    public string? DeviceId { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// Main opens the window fullscreen when either this or Kiosk is set.
    /// </summary>
    public bool Fullscreen { get; init; }
    public bool Demo { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Seconds; Main uses it only when ScreenshotPath is set.
    /// </summary>
    public float ScreenshotAfter { get; init; } = 3f;
    public string DemoEmail { get; init; } = "";
    public string PlaceholderAccount { get; init; } = "";
    public string ProductDomain { get; init; } = "";
    public IReadOnlyList<string> UpdateHosts { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Null adds no extra roots. A file that is named but cannot be read, or holds no certificate,
    /// makes Main exit with 2.
    /// </summary>
    public string? UpdateCaFile { get; init; }
    /// <summary>Public keys trusted to sign update packages besides the built-in release keys.</summary>
    public string? UpdateKeyFile { get; init; }
    public double UpdateStallSeconds { get; init; } = 30;
    /// <summary>"preview", a CUPS queue, "socket://HOST:PORT" or a device file; null reads printer.txt.</summary>
    public string? Printer { get; init; }
    /// <summary>A shop box: fullscreen, and players cannot leave; only the operator screen ends the program.</summary>
    public bool Kiosk { get; init; }
    /// <summary>The operator PIN's salted hash, as --hash-operator-pin prints it.</summary>
    public string? OperatorPinHash { get; init; }
    /// <summary>Minutes of play between reality checks; 0 for none.</summary>
    public int RealityCheckMinutes { get; init; }

    /// <summary>
    /// Maps each switch to its configuration key, which is not always the property's name: "Size"
    /// fills Width and Height, "After" fills ScreenshotAfter. A new switch needs an entry here or
    /// Load calls it unknown, and one usable without a value must join the isFlag test too. The
    /// comparison is case-sensitive, so "--Size 800x600" is refused.
    /// </summary>
    private static readonly Dictionary<string, string> _switches = new(StringComparer.Ordinal)
    {
        ["--backend-url"] = "BackendUrl",
        ["--allow-insecure-backend"] = "AllowInsecureBackend",
        ["--data-dir"] = "DataDir",
        ["--device-id"] = "DeviceId",
        ["--size"] = "Size",
        ["--fullscreen"] = "Fullscreen",
        ["--screenshot"] = "Screenshot",
        ["--after"] = "After",
        ["--product-domain"] = "ProductDomain",
        ["--update-hosts"] = "UpdateHosts",
        ["--update-ca-file"] = "UpdateCaFile",
        ["--update-key-file"] = "UpdateKeyFile",
        ["--demo"] = "Demo",
        ["--printer"] = "Printer",
        ["--kiosk"] = "Kiosk",
    };

    /// <summary>Reads the settings; a bad value gives an error text for the user instead of options.</summary>
    public static (TerminalOptions? Options, string? Error) Load(string[] args, string baseDirectory)
    {
        // Flags without a value ("--fullscreen") become "--fullscreen true" for the configuration reader.
        var normalised = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Main compares the error with Usage to tell a help request (standard output, exit 0)
            // from a mistake (standard error, exit 2), so the text must be returned unaltered. An
            // earlier bad option wins: "--bogus --help" reports the unknown option.
            if (a is "--help" or "-h") return (null, Usage);
            // Values of the preceding switch and "--name=value" forms pass through untouched; the
            // configuration reader splits the latter itself, so "--size=800x600" equals "--size
            // 800x600".
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Contains('=', StringComparison.Ordinal))
            {
                normalised.Add(a);
                continue;
            }
            if (!_switches.ContainsKey(a)) return (null, $"Unknown option {a}.\n\n{Usage}");
            normalised.Add(a);
            bool isFlag = a is "--fullscreen" or "--allow-insecure-backend" or "--demo" or "--kiosk";
            // "--fullscreen --size 800x600" becomes "--fullscreen true --size 800x600", since the
            // reader would otherwise take "--size" as the flag's value. "--fullscreen false" stays
            // as it is, which lets the command line switch off a flag set in the file.
            if (isFlag && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                normalised.Add("true");
            else if (!isFlag && i + 1 >= args.Length)
                return (null, $"Option {a} needs a value.\n\n{Usage}");
        }

        IConfiguration config;
        try
        {
            // Later sources override earlier ones, so the order of these calls is the precedence.
            // The prefix is stripped: NALBO_Size is read as "Size". A missing appsettings.json is
            // fine, a malformed one ends in the catch below.
            config = new ConfigurationBuilder()
                .SetBasePath(baseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("NALBO_")
                .AddCommandLine(normalised.ToArray(), _switches)
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            return (null, "Could not read the settings: " + e.Message);
        }

        // Optional texts go through Blank so that callers can fall back with "??". UpdateHosts
        // accepts commas, spaces and semicolons and drops empty pieces: "h1, h2;h3" gives three
        // hosts.
        var options = new TerminalOptions
        {
            BackendUrl = config["BackendUrl"] ?? "",
            AllowInsecureBackend = IsTrue(config["AllowInsecureBackend"]),
            DataDir = Blank(config["DataDir"]),
            DeviceId = Blank(config["DeviceId"]),
            Fullscreen = IsTrue(config["Fullscreen"]),
            Demo = IsTrue(config["Demo"]),
            ScreenshotPath = Blank(config["Screenshot"]),
            Printer = Blank(config["Printer"]),
            DemoEmail = config["DemoEmail"] ?? "",
            PlaceholderAccount = config["PlaceholderAccount"] ?? "",
            ProductDomain = config["ProductDomain"] ?? "",
            UpdateHosts = (config["UpdateHosts"] ?? "").Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            UpdateCaFile = Blank(config["UpdateCaFile"]),
            UpdateKeyFile = Blank(config["UpdateKeyFile"]),
            Kiosk = IsTrue(config["Kiosk"]),
            OperatorPinHash = Blank(config["OperatorPinHash"]),
        };
        if (Blank(config["RealityCheckMinutes"]) is { } reality)
        {
            // NumberStyles.None takes digits only, so "-5" and "+5" already fail to parse and just
            // the upper limit needs a test. A number too large for an int fails the same way.
            if (!int.TryParse(reality, NumberStyles.None, CultureInfo.InvariantCulture, out int minutes) || minutes > OrvikApp.Operator.OperatorSettings.MaxRealityCheckMinutes)
                return (null, $"RealityCheckMinutes wants whole minutes from 0 (off) to {OrvikApp.Operator.OperatorSettings.MaxRealityCheckMinutes} (got \"{reality}\").");
            options = options with { RealityCheckMinutes = minutes };
        }
        if (Blank(config["UpdateStallSeconds"]) is { } stall)
        {
            // Zero is refused and 3600 accepted. The invariant culture reads "2.5" alike whatever
            // the machine's regional settings.
            if (!double.TryParse(stall, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds <= 0 || seconds > 3600)
                return (null, $"UpdateStallSeconds wants a number of seconds between 0 and 3600 (got \"{stall}\").");
            options = options with { UpdateStallSeconds = seconds };
        }

        if (Blank(config["Size"]) is { } size)
        {
            var parts = size.Split('x', 'X');
            // "800x600" splits into 800 and 600 and passes; "800x600x2" has three parts, "800 x
            // 600" contains spaces and "300x600" is too narrow, so those are refused.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 320 || h < 320)
                return (null, $"--size wants WIDTHxHEIGHT in pixels, at least 320x320 (got \"{size}\").");
            options = options with { Width = w, Height = h };
        }
        if (Blank(config["After"]) is { } after)
        {
            // Zero is allowed here, unlike the stall time; "-1" is refused.
            if (!float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || seconds < 0)
                return (null, $"--after wants a number of seconds (got \"{after}\").");
            options = options with { ScreenshotAfter = seconds };
        }
        // The demo plays without any server.
        if (string.IsNullOrWhiteSpace(options.BackendUrl) && !options.Demo)
            return (null, "No backend URL: set BackendUrl in appsettings.json, NALBO_BackendUrl, or pass --backend-url URL.");
        return (options, null);
    }

    /// <summary>
    /// Anything but "1" or "true" in any letter case, such as "yes" or "on", counts as off without
    /// an error.
    /// </summary>
    private static bool IsTrue(string? value) => value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Treats whitespace as not set. A blank value in a later source still hides an earlier one: a
    /// blank NALBO_Size over a Size in appsettings.json gives the built-in 1280x720.
    /// </summary>
    private static string? Blank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// Shown for help and appended to the option errors. The defaults in it are plain text, so
    /// changing Width, Height or UpdateStallSeconds above means editing them here as well. The
    /// switch --hash-operator-pin is listed although _switches lacks it, because Main handles the
    /// PIN command before calling Load.
    /// </summary>
    public const string Usage = """
        Usage: Nalbo [options]
          --backend-url URL        the backend (the house server's address when started by ./run)
          --data-dir DIR           where login.json, the session log and preferences live
          --device-id ID           this terminal's device id (default: the machine's stable id)
          --size WIDTHxHEIGHT      window size in pixels (default 1280x720)
          --fullscreen             start fullscreen (F11 toggles)
          --kiosk                  shop box: fullscreen, players cannot leave; Ctrl+Alt+O (or holding the
                                   top-left corner for 3 s) opens the operator screen behind OperatorPinHash
          --hash-operator-pin      read a PIN (4 to 12 digits) from standard input and print the
                                   OperatorPinHash setting for it
          --demo                   open the Tamsel demo game: no account, no server
          --screenshot PATH        write a PNG of the window ...
          --after SECONDS          ... after that many seconds, then exit
          --printer NAME           receipt printer: "preview" (on screen), a CUPS queue, socket://HOST:PORT or a
                                   device such as /dev/usb/lp0 (default: printer.txt in the data folder, then
                                   a receipt printer, then the system default, else the preview)
          --allow-insecure-backend allow an http:// backend on another machine (the token travels in the clear)
          --product-domain NAME    updates may come over https from NAME and its sub-domains
          --update-hosts H1,H2     ... and from exactly these hosts
          --update-ca-file PEM     trust this certificate authority for the update servers too
          --update-key-file PEM    accept update packages signed by these public keys too (test servers)
          --help                   this text
        Settings (appsettings.json beside the program, or NALBO_<name> environment variables): BackendUrl,
        AllowInsecureBackend, DataDir, DeviceId, DemoEmail, PlaceholderAccount, ProductDomain, UpdateHosts,
        UpdateCaFile, UpdateKeyFile, UpdateStallSeconds (seconds without data before a download fails, default 30), Printer.
        """;
}
