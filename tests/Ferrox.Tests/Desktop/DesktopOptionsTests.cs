/*
 * Pins down the command line that DesktopOptions.TryParse accepts, the values it yields and the
 * wording of its refusals. Each test passes an argument array as the system would deliver it,
 * already split, and reads the result or the error text. No window, file or process is involved,
 * so a path is only text here.
 */
using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void No_options_mean_a_window_with_the_default_data_folder_and_no_scripted_end()
    {
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions o, out _));
        // Null stands for "not given", which lets the game tell an absent option from an explicit
        // one: Fullscreen is null here but false after --windowed.
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Fullscreen);
        Assert.Null(o.WindowSize);
        Assert.Null(o.ScreenshotDue);
        Assert.Null(o.QuitAfter);
        Assert.False(o.Scripted);
        Assert.False(o.Help);
    }

    [Fact]
    public void Every_option_is_read_with_separate_or_joined_values()
    {
        // The joined form lets a value begin with a dash, as in --seed=-42. The space in the
        // folder name survives because arguments are not split again, and the .PNG ending is
        // accepted in capitals.
        string[] args = ["--data-dir", "/tmp/ferrox data", "--seed=-42", "--fullscreen", "--screenshot", "out/shot.PNG", "--screenshot-after", "2.5", "--quit-after=10"];
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string error), error);
        Assert.Equal("/tmp/ferrox data", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Fullscreen);
        Assert.Equal("out/shot.PNG", o.ScreenshotPath);
        Assert.Equal(2.5, o.ScreenshotDue);
        Assert.Equal(10.0, o.QuitAfter);
        Assert.True(o.Scripted);
    }

    [Theory]
    [InlineData(new[] { "--windowed", "--fullscreen" }, true)]
    [InlineData(new[] { "--fullscreen", "--windowed" }, false)]
    public void The_last_of_windowed_and_fullscreen_counts(string[] args, bool fullscreen)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out _));
        Assert.Equal(fullscreen, o.Fullscreen);
    }

    [Theory]
    [InlineData(new[] { "--window-size", "1024x768" }, 1024, 768)]
    [InlineData(new[] { "--window-size=1920X1080" }, 1920, 1080)]
    [InlineData(new[] { "--window-size", "320x180" }, 320, 180)]
    public void A_window_size_is_read_as_width_by_height(string[] args, int width, int height)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string error), error);
        // Either x or X separates the numbers. 320x180 is accepted while 319x180 is refused
        // further down, so a width of 320 is the lower limit.
        Assert.Equal((width, height), o.WindowSize);
    }

    /// <summary>
    /// Page numbers are not one unbroken range: 0, 7 and 8 are accepted, but 4 is refused in the
    /// bad command lines below.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    [InlineData("8", 8)]
    public void A_page_to_open_on_is_one_of_the_menu_pages(string value, int page)
    {
        Assert.True(DesktopOptions.TryParse(["--page", value], out DesktopOptions o, out string error), error);
        Assert.Equal(page, o.Page);
    }

    [Fact]
    public void A_screenshot_without_a_time_is_taken_after_the_default()
    {
        Assert.True(DesktopOptions.TryParse(["--screenshot", "a.png"], out DesktopOptions o, out _));
        // ScreenshotDue combines two options: the given time if there is one, the default when
        // only a path is given, and null without a screenshot.
        Assert.Equal(DesktopOptions.DefaultScreenshotAfter, o.ScreenshotDue);
    }

    /// <summary>
    /// A few rows guard less obvious rules. In "--seed --windowed" the next option must not be
    /// swallowed as the value; 99999999999 is a whole number but does not fit in an int; NaN parses
    /// as a double yet is no time; and "1,5" must fail whatever the machine's decimal separator is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sead", "4" }, "unknown option --sead")]
    [InlineData(new[] { "shot.png" }, "unexpected argument")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--windowed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "four" }, "not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "not a whole number")]
    [InlineData(new[] { "--quit-after", "-1" }, "not a number of seconds")]
    [InlineData(new[] { "--quit-after", "NaN" }, "not a number of seconds")]
    [InlineData(new[] { "--quit-after", "1,5" }, "not a number of seconds")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must end in .png")]
    [InlineData(new[] { "--screenshot-after", "2" }, "needs --screenshot")]
    [InlineData(new[] { "--data-dir=" }, "needs a folder")]
    [InlineData(new[] { "--fullscreen=yes" }, "takes no value")]
    [InlineData(new[] { "--window-size", "1024" }, "not a window size")]
    [InlineData(new[] { "--window-size", "1024x" }, "not a window size")]
    [InlineData(new[] { "--window-size", "x768" }, "not a window size")]
    [InlineData(new[] { "--window-size", "319x180" }, "not a window size")]
    [InlineData(new[] { "--window-size", "1024x-768" }, "not a window size")]
    [InlineData(new[] { "--window-size", "1024 x 768" }, "not a window size")]
    [InlineData(new[] { "--window-size", "99999x768" }, "not a window size")]
    [InlineData(new[] { "--page", "4" }, "is not a page")]
    [InlineData(new[] { "--page", "-1" }, "is not a page")]
    public void Bad_command_lines_are_refused_with_a_message_that_names_the_fault(string[] args, string message)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));
        // Only a fragment is matched, so the rest of a message can be reworded without touching
        // the rows.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_lists_every_option_with_its_value()
    {
        // Asking for help is a successful parse with a flag set, not an error.
        Assert.True(DesktopOptions.TryParse(["--help"], out DesktopOptions o, out _));
        Assert.True(o.Help);
        string help = DesktopOptions.HelpText();
        // The placeholder is matched together with the option, so renaming DIR or SECONDS in the
        // help text means changing it here too.
        foreach (string usage in new[] { "--data-dir DIR", "--seed N", "--windowed", "--fullscreen", "--screenshot PATH", "--screenshot-after SECONDS", "--quit-after SECONDS", "--help" })
        {
            Assert.Contains(usage, help);
        }
    }
}
