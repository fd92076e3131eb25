/*
 * Checks how the folder for saved data is picked, how its command-line option is read, and that
 * resolving it creates the directory. The choice is tested as a pure function of its arguments,
 * with the environment passed in as a lookup, so the cases depend on neither the machine's
 * variables nor its home folder. Only the last test touches the disk.
 */
using Ferrox.Platform.Storage;

namespace Ferrox.Tests.Platform.Prefs;

public sealed class DataFolderTests
{
    /// <summary>
    /// A null or empty option or variable falls through to the next source. A relative XDG path is
    /// passed over for the home folder, and on Windows XDG is not consulted.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, string> Choices => new()
    {
        // --data-dir, FERROX_DATA_DIR, XDG_DATA_HOME, Windows, expected
        { "/opt/games/save", "/env/dir", "/xdg", false, "/opt/games/save" },
        { null, "/env/dir", "/xdg", false, "/env/dir" },
        { "", "/env/dir", "/xdg", false, "/env/dir" },
        { null, null, "/xdg", false, "/xdg/ferrox" },
        { null, "", "/xdg", false, "/xdg/ferrox" },
        { null, null, null, false, "/home/pat/.local/share/ferrox" },
        { null, null, "", false, "/home/pat/.local/share/ferrox" },
        { null, null, "relative/xdg", false, "/home/pat/.local/share/ferrox" },
        { null, null, "/xdg", true, Path.Combine("/appdata", "Ferrox") },
        { null, "/env/dir", null, true, "/env/dir" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_folder_is_chosen_in_order_option_variable_xdg_home(
        string? option, string? ferroxDir, string? xdg, bool windows, string expected)
    {
        string? Env(string name) => name switch
        {
            "FERROX_DATA_DIR" => ferroxDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.ChoosePath(option, Env, windows, "/home/pat", "/appdata"));
    }

    /// <summary>
    /// The last occurrence wins, a missing or empty value reads as null, and the name must match
    /// whole, so a longer option that merely begins alike is not taken.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "/saves" }, "/saves")]
    [InlineData(new[] { "--data-dir=/saves" }, "/saves")]
    [InlineData(new[] { "--headless", "--data-dir", "/a", "--data-dir", "/b" }, "/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/x" }, null)]
    public void The_option_is_found_in_the_command_line(string[] args, string? expected)
    {
        Assert.Equal(expected, DataFolder.FindOption(args));
    }

    [Fact]
    public void Resolving_creates_the_folder_and_names_its_files()
    {
        using var temp = new TempFolder();
        // Two levels below the temporary folder, so Resolve has to create the parent as well.
        string wanted = Path.Combine(temp.Path, "deep", "data");

        DataFolder folder = DataFolder.Resolve(wanted);

        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(wanted, "prefs.db"), folder.PrefsPath);
        Assert.Equal(Path.Combine(wanted, "ferrox.log"), folder.LogPath);
    }
}
