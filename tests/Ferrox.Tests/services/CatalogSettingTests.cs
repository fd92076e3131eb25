/*
 * Checks how the catalogue address is chosen from the parsed command line and an environment
 * lookup, and that a bad option already fails in parsing. Resolve gets the lookup as a function,
 * so the tests leave the real environment alone.
 */
using Ferrox.Desktop;

namespace Ferrox.Tests.Services;

/// <summary>Where the catalogue's address comes from: the option, else the environment, else none.</summary>
public sealed class CatalogSettingTests
{
    /// <summary>
    /// The rows cover both option spellings, the option beating the variable, trimming of spaces,
    /// and a variable that is no web address counting as none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--catalog-url", "https://example.com/Apps.xml" }, null, "https://example.com/Apps.xml")]
    [InlineData(new[] { "--catalog-url=http://127.0.0.1:8080/a.xml" }, "https://other.example/b.xml", "http://127.0.0.1:8080/a.xml")]
    [InlineData(new string[0], "https://other.example/b.xml", "https://other.example/b.xml")]
    [InlineData(new string[0], "  https://other.example/b.xml ", "https://other.example/b.xml")]
    [InlineData(new string[0], "file:///etc/passwd", null)]
    [InlineData(new string[0], "", null)]
    [InlineData(new string[0], null, null)]
    public void The_option_wins_over_the_variable_and_only_web_addresses_count(string[] args, string? variable, string? expected)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions options, out string error), error);

        string? url = CatalogSetting.Resolve(options, name => name == CatalogSetting.EnvironmentVariable ? variable : null);

        Assert.Equal(expected, url);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("Apps.xml")]
    [InlineData("ftp://example.com/Apps.xml")]
    public void An_option_that_is_no_web_address_is_a_bad_command_line(string value)
    {
        Assert.False(DesktopOptions.TryParse(["--catalog-url", value], out _, out string error));
        Assert.Contains("--catalog-url", error, StringComparison.Ordinal);
    }
}
