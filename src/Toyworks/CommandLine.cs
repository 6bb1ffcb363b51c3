/*
 * Turns the argument array into an options object, or into a message saying why it can't. Parse
 * walks the arguments once from left to right, with TryValue fetching the value that follows an
 * option and TryParseSize reading the window size. Rules that span several options are checked
 * after the walk, because options may come in any order. The first fault ends the parse with null,
 * so a caller never sees a half-filled object. GameHost.Run prints the message with the usage text
 * and supplies defaults for options left null; paths and panel names are checked there, not here.
 */
using System.Globalization;

namespace Toyworks;

/// <summary>The options the executable understands. Unknown or malformed options stop it with the usage text.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null when the option was not given; GameHost then uses the system's data folder.
    /// </summary>
    public string? dataDir;
    public bool headless;
    /// <summary>
    /// Null means no frame limit, except that a screenshot run falls back to
    /// GameHost.DefaultScreenshotFrame.
    /// </summary>
    public int? frames;
    public string? screenshotPath;
    public bool noAds;
    public Game.Platform.DevAdKind openAd;
    public bool showHelp;
    public bool bot;
    /// <summary>
    /// Stays null when not given, rather than holding the default, so that Parse can refuse it next
    /// to --soak or without --bot. GameHost fills in DefaultBotMaxMinutes.
    /// </summary>
    public double? botMaxMinutes;
    public string? contentDir;
    public bool checkContent;
    /// <summary>
    /// When Parse returns with this set, bot and headless are both true and botMaxMinutes is null.
    /// </summary>
    public double? soakHours;
    public string? exportSoundsDir;
    public bool dev;
    public bool grantBoosts;
    /// <summary>
    /// Kept as typed. GameHost looks the name up with DevPanels.TryParse and ends with the usage
    /// exit code when no panel matches.
    /// </summary>
    public string? openPanel;
    public (int width, int height)? window;
    /// <summary>
    /// Null and 0 differ: null leaves the window's own frame rate setting alone, 0 overrides it
    /// with no cap.
    /// </summary>
    public int? fpsCap;
    /// <summary>Null: the window decides (off where drawing is certainly done in software).</summary>
    public bool? multisampling;
    public string? reportDir;
    /// <summary>
    /// Null lets GameHost choose: 1 for a bot run, the machine's tick count otherwise. 0 is
    /// therefore an ordinary seed, not a mark for "not given".
    /// </summary>
    public int? seed;

    /// <summary>The game-time cap of a bot run when --bot-max-minutes is not given.</summary>
    public const double DefaultBotMaxMinutes = 360;

    /// <summary>
    /// The defaults, limits and exit codes quoted here are plain text, repeated from
    /// DefaultBotMaxMinutes and from GameHost's constants and window size, so a change to one of
    /// those must be made here too. The indentation of the closing quotes is cut from each line.
    /// </summary>
    public const string Usage =
        """
        Usage: Toyworks [options]

          --data-dir DIR      keep the save (prefs.json) in DIR instead of the system's data folder
          --headless          run without a window, on a fixed 1/60 s clock
          --frames N          run N frames of the loaded factory (counted from the first frame after the loading
                              screen), then quit the normal way (the game is saved)
          --screenshot PATH   with a window: save a PNG of frame N of the loaded factory (--frames, default 120),
                              interface included; exit code 5 when it cannot be written
          --no-ads            development switch: no advertisements (every rewarded advertisement grants its
                              reward at once, nothing is shown)
          --open-ad KIND      development option: once the factory has loaded, ask for a simulated advertisement
                              of KIND (rewarded or inter) as a feature would, and leave out the start-up
                              app-open one; with --screenshot the advertisement stays on screen for the shot
          --dev               development switch: the play screen gets a +1000 money button
          --grant-boosts      development switch: once the factory is in, grant each boost (double income,
                              productivity, skates) for its configured time and make the online gift ready
          --open-panel NAME   development switch: once the factory is in, open the panel NAME (MainScreen, PlayScreen,
                              PopupSetting, PopupRate, PopupNoInternet, PopupNotification, PopupSelectFactory, or any
                              other panel the game has), e.g. for --screenshot
          --window WxH        open the window at W by H pixels (default 1280x720)
          --bot               a bot plays the game from the saved factory on, through the factory list to the
                              others, until every site of every factory is bought, then quits
                              (the game is saved); exit code 4 when it makes no progress for 5 minutes of game time
          --bot-max-minutes N with --bot: stop after N minutes of game time (default 360)
          --report DIR        with --bot: at the end write DIR/purchases.csv (every purchase with its time, price,
                              money before and after, income per minute) and DIR/progress.png (money and income
                              over game time); exit code 2 when DIR cannot be made
          --seed N            seed the game's random source with the whole number N (a bot run uses 1 without it),
                              so that two runs with the same seed and save play the same
          --soak HOURS        with --headless --bot: play HOURS of game time (decimals allowed), the bot going on after
                              everything is bought, checking items, pools, the log and memory every game minute;
                              prints one "soak:" summary line, exit code 6 when a check failed
          --content-dir DIR   read the game's content (config/ and factories/) from DIR instead of the shipped copy
          --check-content     check the content, print every fault found (file, record, field) one per line, and
                              quit: exit code 1 with faults, 0 and "content ok" without; no window is opened
          --export-sounds DIR write every synthesized sound effect and the music loop as a 16-bit WAV file into DIR
                              (made if missing) and quit, without a window: exit code 2 when DIR cannot be written
          --fps-cap N         with a window: cap the frame rate at N frames a second whatever the graphics
                              setting says; 0 draws as fast as the machine can
          --msaa on|off|auto  with a window: 4x multisampling; auto (the default) turns it off where the picture is
                              certainly drawn in software (no GPU device), where it would halve the frame rate
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a fault returns null and the message to show.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        // TryValue moves i past the value it takes, so each turn of this loop starts at an option.
        // An option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out cl.dataDir, out error)) return null;
                    // TryValue accepts an empty argument, such as a quoted empty string from a
                    // shell, so blank names have to be refused here.
                    if (string.IsNullOrWhiteSpace(cl.dataDir))
                    {
                        error = "--data-dir needs a folder, not an empty name.";
                        return null;
                    }
                    break;
                case "--headless":
                    cl.headless = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var n, out error)) return null;
                    // NumberStyles.None takes digits only: "+5", "-5", " 5" and "1,000" fail, as
                    // does a number too large for an int. That leaves 0 as the one parsed value
                    // for the second test to refuse.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{n}'.";
                        return null;
                    }
                    cl.frames = frames;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out cl.screenshotPath, out error)) return null;
                    if (string.IsNullOrWhiteSpace(cl.screenshotPath))
                    {
                        error = "--screenshot needs a file name, not an empty name.";
                        return null;
                    }
                    break;
                case "--no-ads":
                    cl.noAds = true;
                    break;
                case "--open-ad":
                    if (!TryValue(args, ref i, arg, out var kind, out error)) return null;
                    // None doubles as the mark for an unknown word, which the test below turns
                    // into an error. The match is case-sensitive, so "Rewarded" is refused.
                    cl.openAd = kind switch
                    {
                        "rewarded" => Game.Platform.DevAdKind.Rewarded,
                        "inter" => Game.Platform.DevAdKind.Interstitial,
                        _ => Game.Platform.DevAdKind.None,
                    };
                    if (cl.openAd == Game.Platform.DevAdKind.None)
                    {
                        error = $"--open-ad needs rewarded or inter, not '{kind}'.";
                        return null;
                    }
                    break;
                case "--bot":
                    cl.bot = true;
                    break;
                case "--bot-max-minutes":
                    if (!TryValue(args, ref i, arg, out var m, out error)) return null;
                    // The invariant culture reads "1.5" the same on machines that write a decimal
                    // comma. Signs and exponents are refused. The negated comparison also catches
                    // NaN, which "minutes <= 0" would let through, and a row of digits too long
                    // for a double parses as infinity, hence the last test.
                    if (!double.TryParse(m, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes)
                        || !(minutes > 0) || double.IsInfinity(minutes))
                    {
                        error = $"--bot-max-minutes needs a number of minutes above 0, not '{m}'.";
                        return null;
                    }
                    cl.botMaxMinutes = minutes;
                    break;
                case "--report":
                    if (!TryValue(args, ref i, arg, out var report, out error)) return null;
                    cl.reportDir = report;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, arg, out var seedText, out error)) return null;
                    // A leading sign is allowed, so "-5" is a valid seed; it gets through TryValue
                    // because it starts with one dash, not two.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'.";
                        return null;
                    }
                    cl.seed = seed;
                    break;
                case "--soak":
                    if (!TryValue(args, ref i, arg, out var h, out error)) return null;
                    // Same rules as for --bot-max-minutes: "0.5" is half an hour, while 0, NaN and
                    // infinity are refused.
                    if (!double.TryParse(h, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double hours)
                        || !(hours > 0) || double.IsInfinity(hours))
                    {
                        error = $"--soak needs a number of hours above 0, not '{h}'.";
                        return null;
                    }
                    cl.soakHours = hours;
                    break;
                case "--content-dir":
                    if (!TryValue(args, ref i, arg, out cl.contentDir, out error)) return null;
                    break;
                case "--check-content":
                    cl.checkContent = true;
                    break;
                case "--export-sounds":
                    if (!TryValue(args, ref i, arg, out cl.exportSoundsDir, out error)) return null;
                    if (string.IsNullOrWhiteSpace(cl.exportSoundsDir))
                    {
                        error = "--export-sounds needs a folder, not an empty name.";
                        return null;
                    }
                    break;
                case "--dev":
                    cl.dev = true;
                    break;
                case "--grant-boosts":
                    cl.grantBoosts = true;
                    break;
                case "--open-panel":
                    if (!TryValue(args, ref i, arg, out cl.openPanel, out error)) return null;
                    break;
                case "--window":
                    if (!TryValue(args, ref i, arg, out var size, out error)) return null;
                    if (!TryParseSize(size!, out var wh))
                    {
                        error = $"--window needs a size WxH from 320x180 to 7680x4320, e.g. 1920x1080, not '{size}'.";
                        return null;
                    }
                    cl.window = wh;
                    break;
                case "--fps-cap":
                    if (!TryValue(args, ref i, arg, out var cap, out error)) return null;
                    // No lower bound is tested because a minus sign already fails to parse; 0
                    // passes and means no cap.
                    if (!int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    {
                        error = $"--fps-cap needs a whole number from 0 (no cap) to 1000, not '{cap}'.";
                        return null;
                    }
                    cl.fpsCap = fps;
                    break;
                case "--msaa":
                    if (!TryValue(args, ref i, arg, out var msaa, out error)) return null;
                    if (msaa is not ("on" or "off" or "auto"))
                    {
                        error = $"--msaa needs on, off or auto, not '{msaa}'.";
                        return null;
                    }
                    // "auto" becomes null, "on" true and "off" false. The test above must stay
                    // ahead of this line, or any other word would be read as off.
                    cl.multisampling = msaa == "auto" ? null : msaa == "on";
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a fault in a later argument is reported
                    // instead of the help.
                    cl.showHelp = true;
                    break;
                default:
                    // A stray word that no option took as its value ends up here too.
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // These checks need the whole command line: made inside the loop, "--report out --bot"
        // would be refused because --bot had not been seen yet.
        if (cl.screenshotPath != null && cl.headless)
        {
            error = "--screenshot needs the window; leave out --headless.";
            return null;
        }
        if (cl.soakHours.HasValue && !(cl.bot && cl.headless))
        {
            error = "--soak needs --headless and --bot.";
            return null;
        }
        // The check for --bot-max-minutes without --bot can't catch this pair, since a soak run
        // has --bot. GameHost builds a soak run's bot options from the hours alone, so the minutes
        // would be ignored without a word.
        if (cl.soakHours.HasValue && cl.botMaxMinutes.HasValue)
        {
            error = "--soak sets the run's length; leave out --bot-max-minutes.";
            return null;
        }
        if (cl.reportDir != null && !cl.bot)
        {
            error = "--report only applies with --bot.";
            return null;
        }
        if (cl.botMaxMinutes.HasValue && !cl.bot)
        {
            error = "--bot-max-minutes only applies with --bot.";
            return null;
        }
        return cl;
    }

    /// <summary>
    /// Splits at the first lower-case x: "1920x1080" has it at index 4, giving 1920 and 1080. On
    /// failure size stays (0, 0).
    /// </summary>
    static bool TryParseSize(string text, out (int width, int height) size)
    {
        size = default;
        int x = text.IndexOf('x');
        // Covers both a missing x (-1) and a missing width, as in "x720" (0).
        if (x <= 0) return false;
        // A missing height, as in "1920x", leaves an empty span, which fails to parse; in "1x2x3"
        // the rest is "2x3", which fails too.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // The limits are inclusive and are repeated in the --window error message and must change
        // with it. Each side is tested alone, so no aspect ratio is enforced.
        if (w < 320 || h < 180 || w > 7680 || h > 4320) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Takes the argument after position i as the option's value. On success i points at that
    /// value; on failure i is unchanged and error names the option.
    /// </summary>
    static bool TryValue(string[] args, ref int i, string option, out string? value, out string? error)
    {
        // The length test must come first, as it guards the array read. A next argument starting
        // with "--" counts as another option, so "--frames --bot" reports a missing value instead
        // of swallowing --bot.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{option} needs a value.";
            return false;
        }
        // With "--frames 60 --bot", i goes from 0 to 1 here, and the loop's own step then lands on
        // --bot at 2.
        value = args[++i];
        error = null;
        return true;
    }
}
