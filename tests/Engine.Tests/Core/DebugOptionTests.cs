/*
 * Checks that LaunchOptions.Parse turns Debug on only when --debug is among the arguments, that a
 * value attached to it is refused, and that the usage text lists it.
 */
using KitchenSiege.Engine.RaylibBackend;

namespace KitchenSiege.Engine.Tests.Core;

/// <summary>The switch that hands the game its developer tools.</summary>
public class DebugOptionTests
{
    /// <summary>
    /// Replaces the real environment, so the machine's own variables cannot change a result.
    /// </summary>
    private static string? NoEnv(string name) => name == "HOME" ? "/home/cook" : null;

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug" }, true)]
    [InlineData(new[] { "--scene", "Main", "--debug" }, true)]
    public void Debug_is_off_unless_asked_for(string[] args, bool expected)
        => Assert.Equal(expected, LaunchOptions.Parse(args, NoEnv).Debug);

    [Fact]
    public void Debug_takes_no_value_and_is_listed_in_the_help()
    {
        Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--debug=yes"], NoEnv));
        Assert.Contains("--debug", LaunchOptions.Usage("KitchenSiege"));
    }
}
