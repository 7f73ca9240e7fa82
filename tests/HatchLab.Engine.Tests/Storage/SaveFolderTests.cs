/*
 * Checks that SaveFolder.Resolve takes the command-line value first, then the environment
 * variable, then a HatchLab folder under local application data. The variable is process-wide, so
 * each test sets it before resolving. Dispose puts back the value found at construction.
 */
using HatchLab.Engine.Storage;

namespace HatchLab.Engine.Tests.Storage;

public sealed class SaveFolderTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs, since xUnit builds a new instance per case. Null means
    /// unset, and writing null back removes the variable again.
    /// </summary>
    private readonly string? _saved = Environment.GetEnvironmentVariable(SaveFolder.EnvironmentVariable);

    public void Dispose() => Environment.SetEnvironmentVariable(SaveFolder.EnvironmentVariable, _saved);

    [Theory]
    [InlineData("/tmp/cli-saves", "/tmp/env-saves", "/tmp/cli-saves")]
    [InlineData(null, "/tmp/env-saves", "/tmp/env-saves")]
    [InlineData("  ", "/tmp/env-saves", "/tmp/env-saves")]
    [InlineData("/tmp/cli-saves", null, "/tmp/cli-saves")]
    public void Command_line_beats_environment(string? cli, string? environment, string expected)
    {
        Environment.SetEnvironmentVariable(SaveFolder.EnvironmentVariable, environment);

        Assert.Equal(Path.GetFullPath(expected), SaveFolder.Resolve(cli));
    }

    [Fact]
    public void Without_either_the_user_data_folder_is_used()
    {
        Environment.SetEnvironmentVariable(SaveFolder.EnvironmentVariable, null);
        string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "HatchLab");

        Assert.Equal(Path.GetFullPath(expected), SaveFolder.Resolve(null));
        Assert.Equal(Path.GetFullPath(expected), SaveFolder.Resolve(""));
    }

    [Fact]
    public void Relative_values_become_absolute()
    {
        Environment.SetEnvironmentVariable(SaveFolder.EnvironmentVariable, "relative/saves");

        string resolved = SaveFolder.Resolve(null);

        Assert.True(Path.IsPathRooted(resolved));
        // Only the tail is compared, because the front depends on the current directory.
        Assert.EndsWith(Path.Combine("relative", "saves"), resolved);
    }
}
