/*
 * Pins down how command-line arguments become settings, and the exact texts a player sees when
 * they are wrong. Most tests pass an argument array to CommandLine.Parse, often with the two
 * sample game options in Fly, and read the result or the message of the CommandLineException. The
 * rest check the help text built from the same options and the AppIdentity that supplies the
 * program's name and data folder. Mistakes by the player raise CommandLineException, while
 * mistakes in a game's own setup raise ArgumentException.
 */
using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests.Hosting;

public class CommandLineTests
{
    // The shape of a game option with an optional last value, like a "fly this mode, level and plane" option.
    private static readonly CommandOption[] Fly =
    {
        new("--fly", "MODE LEVEL [PLANE]", "start flying", 2, 3, v => string.Join("/", v)),
        new("--flag", "", "a switch", 0, 0, _ => true),
    };

    /// <summary>
    /// The sample parser joins its values with slashes, so the expected string shows how many were
    /// taken: two when an option or the end follows, three when the optional one is there.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly", "free", "2" }, "free/2")]
    [InlineData(new[] { "--fly", "free", "2", "5", "--headless" }, "free/2/5")]
    [InlineData(new[] { "--headless", "--fly", "a", "b", "c" }, "a/b/c")]
    public void Game_options_take_their_values_up_to_the_next_option(string[] args, string parsed)
    {
        var cl = CommandLine.Parse(args, Fly);
        Assert.Equal(parsed, cl.Get<string>("--fly"));
        Assert.False(cl.Has("--flag"));
        Assert.Equal("none", cl.Get("--flag", "none"));
    }

    /// <summary>
    /// An option never takes another option as its value, so "--fly free --headless" is one value
    /// short. With four values the first three are taken and "d" is then read as an option of its
    /// own. A repeated option is refused even when both values agree, as with "--seed 1", and a
    /// value of spaces counts as empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly", "free" }, "--fly needs MODE LEVEL [PLANE]")]
    [InlineData(new[] { "--fly", "free", "--headless" }, "--fly needs MODE LEVEL [PLANE]")]
    [InlineData(new[] { "--fly", "a", "b", "c", "d" }, "unknown option 'd' (try --help)")]
    [InlineData(new[] { "--plane", "3" }, "unknown option '--plane' (try --help)")]
    [InlineData(new[] { "--fly", "a", "b", "--fly", "c", "d" }, "--fly is given twice; give it once")]
    [InlineData(new[] { "--scene", "A", "--scene", "B" }, "--scene is given twice; give it once")]
    [InlineData(new[] { "--seed", "1", "--headless", "--seed", "1" }, "--seed is given twice; give it once")]
    [InlineData(new[] { "--trace", "" }, "--trace needs a value, not an empty one")]
    [InlineData(new[] { "--script", " " }, "--script needs a value, not an empty one")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty one")]
    public void Bad_game_option_use_is_a_message_for_the_player(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args, Fly));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Unlike options with values, a repeated switch has nothing to contradict, so it is accepted
    /// for engine and game switches alike.
    /// </summary>
    [Fact]
    public void A_switch_given_twice_is_still_one_switch()
    {
        var cl = CommandLine.Parse(["--headless", "--flag", "--headless", "--flag"], Fly);
        Assert.True(cl.Headless && cl.Has("--flag"));
    }

    /// <summary>
    /// The separator may be either case of x, and the size is null when the option is absent, which
    /// tells "not asked for" from a chosen size.
    /// </summary>
    [Theory]
    [InlineData("960x540", 960, 540)]
    [InlineData("800X600", 800, 600)]
    public void The_window_size_is_width_by_height(string size, int width, int height)
    {
        Assert.Equal((width, height), CommandLine.Parse(new[] { "--window", size }).WindowSize);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).WindowSize);
    }

    /// <summary>
    /// A missing height, a negative width and a size below the minimum share one message that
    /// quotes the input. A valid size still fails beside --headless, since there is no window to
    /// apply it to.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "960" }, "--window needs a size such as 960x540 (320x240 to 7680x4320), got '960'")]
    [InlineData(new[] { "--window", "-960x540" }, "--window needs a size such as 960x540 (320x240 to 7680x4320), got '-960x540'")]
    [InlineData(new[] { "--window", "100x100" }, "--window needs a size such as 960x540 (320x240 to 7680x4320), got '100x100'")]
    [InlineData(new[] { "--window", "960x540", "--headless" }, "--window needs the window; leave out --headless")]
    public void A_bad_window_size_is_a_message_for_the_player(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_game_option_cannot_take_an_engine_name()
    {
        var clash = new[] { new CommandOption("--seed", "N", "x", 1, 1, v => v[0]) };
        // The clash is reported even with no arguments, so a game finds out on any start and not
        // only when a player uses the option.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(Array.Empty<string>(), clash));
    }

    [Fact]
    public void The_help_lists_game_options_after_the_scene()
    {
        var lines = CommandLine.Usage(AppIdentity.Unnamed, Fly).Split('\n');
        int scene = Array.FindIndex(lines, l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        // The 24 characters of --fly and its values overrun the description column, so one space
        // follows them; the short --flag is padded out to the column.
        Assert.Equal("  --fly MODE LEVEL [PLANE] start flying", lines[scene + 1]);
        Assert.Equal("  --flag              a switch", lines[scene + 2]);
    }

    [Fact]
    public void The_help_names_the_program_its_data_folder_and_a_scene_after_the_game()
    {
        var app = new AppIdentity("Sky Pilot", "skypilot");
        var lines = CommandLine.Usage(app, Fly, "Hangar").Split('\n');
        // The usage line and the data folder take the file name, not the display name "Sky Pilot".
        Assert.Equal("Usage: skypilot [options]", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("(default: the user's data folder, e.g. ~/.local/share/skypilot)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("start in that scene (for example Hangar)", StringComparison.Ordinal));
        Assert.Contains(CommandLine.Usage(app).Split('\n'), l => l.EndsWith("start in that scene", StringComparison.Ordinal));
        Assert.Equal("skypilot", Path.GetFileName(app.DefaultDataDir()));
    }

    /// <summary>
    /// The file name ends up in a command and a folder path, so an empty one, one with a space and
    /// one that climbs out of its folder are all refused by the constructor.
    /// </summary>
    [Theory]
    [InlineData("", "game")]
    [InlineData("Game", "")]
    [InlineData("Game", "my game")]
    [InlineData("Game", "../game")]
    public void A_game_needs_a_name_and_a_file_name_that_is_one_plain_word(string name, string fileName)
    {
        Assert.Throws<ArgumentException>(() => new AppIdentity(name, fileName));
    }
}
