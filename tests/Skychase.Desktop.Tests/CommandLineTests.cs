/*
 * Checks empty path arguments at two levels: the parser alone, which returns null and hands back
 * the bare message, and the whole program, which puts "skychase: " before that message, prints the
 * usage and exits with 2.
 */
namespace Skychase.Desktop.Tests;

/// <summary>Arguments that name no file or folder: one line naming the option, the usage, exit 2.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--content", "--content needs a folder, not an empty value")]
    [InlineData("--data-dir", "--data-dir needs a folder, not an empty value")]
    [InlineData("--input", "--input needs a file, not an empty value")]
    [InlineData("--screenshot", "--screenshot needs a file, not an empty value")]
    public void An_empty_path_is_named_as_the_options_mistake(string option, string expected)
    {
        Assert.Null(LaunchOptions.Parse([option, ""], out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void An_empty_content_folder_is_one_line_and_the_usage_not_a_stack_trace()
    {
        var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "1", "--content", "");

        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries keeps the indexes below steady if a blank line stands between the
        // message and the usage.
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("skychase: --content needs a folder, not an empty value", lines[0]);
        Assert.Equal("usage: skychase [options]", lines[1]);
        Assert.DoesNotContain("Unhandled", run.Errors);
    }
}
