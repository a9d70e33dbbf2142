/*
 * Checks the order in which DataPaths chooses its folders: a configured value wins over the
 * environment variable, and without either the data path falls back to a per-user folder.
 * Environment variables and DataPaths are shared by the whole process, so each test instance
 * remembers the variables first, and Dispose restores them and resets DataPaths.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class DataPathsTests : IDisposable
{
    private readonly TempDir dir = new();
    /// <summary>
    /// Read before the test body runs. Null means the variable was not set, and writing null back
    /// removes it again.
    /// </summary>
    private readonly string? savedData = Environment.GetEnvironmentVariable(DataPaths.DataDirEnv);
    private readonly string? savedContent = Environment.GetEnvironmentVariable(DataPaths.ContentEnv);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.DataDirEnv, savedData);
        Environment.SetEnvironmentVariable(DataPaths.ContentEnv, savedContent);
        DataPaths.Reset();
        dir.Dispose();
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "{dir}/a" }, "a")]
    [InlineData(new[] { "--automation", "--data-dir={dir}/b" }, "b")]
    public void The_command_line_wins_over_the_environment(string[] args, string expected)
    {
        // A competing value: if the environment won, the path would end in env instead of the
        // expected a or b.
        Environment.SetEnvironmentVariable(DataPaths.DataDirEnv, dir.File("env"));
        Assert.True(DataPaths.ConfigureFromArgs(args.Select(a => a.Replace("{dir}", dir.Path)).ToArray()));
        Assert.Equal(dir.File(expected), DataPaths.PersistentDataPath);
        // Nothing in the test creates this folder, so DataPaths has to.
        Assert.True(Directory.Exists(dir.File(expected)));
    }

    [Fact]
    public void The_environment_is_used_without_an_argument_and_the_default_is_the_per_user_app_folder()
    {
        Assert.False(DataPaths.ConfigureFromArgs(["--data-dir"])); // no value: ignored
        Environment.SetEnvironmentVariable(DataPaths.DataDirEnv, dir.File("env"));
        Assert.Equal(dir.File("env"), DataPaths.PersistentDataPath);

        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            // With the variable removed, the default applies without a Reset in between. Dispose
            // restores this variable, while the two XDG ones are restored in the finally block.
            Environment.SetEnvironmentVariable(DataPaths.DataDirEnv, null);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir.File("config"));
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", dir.File("cache"));
            Assert.Equal(dir.File("config/" + AppIdentity.Name), DataPaths.PersistentDataPath);
            Assert.Equal(dir.File("cache/" + AppIdentity.Name), DataPaths.TemporaryCachePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cache);
        }
    }

    [Fact]
    public void Content_root_comes_from_configuration_then_the_environment()
    {
        Environment.SetEnvironmentVariable(DataPaths.ContentEnv, dir.File("shipped"));
        // Drops any root configured earlier, which would win over the environment just as the
        // Configure call below does.
        DataPaths.Reset();
        Assert.Equal(dir.File("shipped"), DataPaths.ContentRoot);
        DataPaths.Configure(contentRoot: dir.File("other"));
        Assert.Equal(dir.File("other"), DataPaths.ContentRoot);
    }
}
