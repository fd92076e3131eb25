using Ferrox.Desktop;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Services;

/// <summary>
/// The game's store page: the option, else the environment, else none; only web addresses count, and the page chosen
/// reaches the ads manager the rate prompt asks, through the game scene's reloads.
/// </summary>
public sealed class StoreSettingTests
{
    [Theory]
    [InlineData(new[] { "--store-url", "https://games.example.org/ferrox" }, null, "https://games.example.org/ferrox")]
    [InlineData(new[] { "--store-url=http://127.0.0.1:8080/rate" }, "https://other.example/p", "http://127.0.0.1:8080/rate")]
    [InlineData(new string[0], " https://other.example/p ", "https://other.example/p")]
    [InlineData(new string[0], "market://details?id=x", null)]
    [InlineData(new string[0], "", null)]
    [InlineData(new string[0], null, null)]
    public void The_option_wins_over_the_variable_and_only_web_addresses_count(string[] args, string? variable, string? expected)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions options, out string error), error);

        string? page = StoreSetting.Resolve(options, name => name == StoreSetting.EnvironmentVariable ? variable : null);

        Assert.Equal(expected, page);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("games.example.org/ferrox")]
    public void An_option_that_is_no_web_address_is_a_bad_command_line(string value)
    {
        Assert.False(DesktopOptions.TryParse(["--store-url", value], out _, out string error));
        Assert.Contains("--store-url", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("https://games.example.org/ferrox")]
    public void The_page_given_at_launch_is_the_ads_manager_s_in_the_game_scene(string? page)
    {
        using var game = new FreshGame();
        Game.RegisterScenes(null, page);
        game.Host.LoadScene(Game.FirstScene);
        game.Host.Step(2);
        Assert.Equal(ArenaScene.BuildIndex, SceneManager.GetActiveScene().buildIndex);

        // A reload builds the first scene's manager again; the kept one, with the page, stays.
        game.Host.LoadScene(Game.FirstScene);
        game.Host.Step(2);
        Assert.Equal(page, AdManager.Instance!.StorePage);
        Assert.Equal(page is not null, RatePopHandler.HasStorePage);
    }
}
